/*
 * Drives one UIButton in a headless 540 × 960 window and checks when it clicks, how it is tinted
 * and who gets a press. Each test builds its own Fixture, so the click count starts at zero. Press
 * and Release pair a pointer call with one Step, and the asserts read what that frame left behind.
 * The later tests add covering images, more canvases, a collider behind the button and a copied
 * template.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.ScreenUI;

public class ButtonTests
{
    // 540 × 960 window, canvas scale 0.5: the button covers pixels (170..370, 430..530).
    private sealed class Fixture : System.IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.WithScene(_ => { });
        public readonly Canvas Canvas;
        public readonly UIButton Button;
        public int Clicks;

        public Fixture()
        {
            // The host is a field initializer, so it exists before this body runs; UI.Canvas is
            // given no world and must come after it.
            Canvas = UI.Canvas();
            Button = UI.Button(Canvas.Transform, "Buy", "BUY", UILayout.Center(0, 0, 400, 200), Color.Green, () => Clicks++);
        }

        /// <summary>
        /// One frame per call, so a press and its release fall in different frames; the same-frame
        /// test scripts Host.Input directly instead.
        /// </summary>
        public void Press(float x, float y) { Host.PointerDown(x, y); Host.Step(); }
        public void Release(float x, float y) { Host.PointerUp(x, y); Host.Step(); }
        public bool Consumed => Host.World.Input.PointerConsumed;
        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(true, 270, 480, 270, 480, 1, true)]   // press and release inside
    [InlineData(true, 180, 440, 360, 520, 1, true)]   // moving within the button still clicks
    [InlineData(false, 270, 480, 270, 480, 0, true)]  // not interactable: blocks, never clicks
    [InlineData(true, 270, 700, 270, 480, 0, false)]  // press outside, release inside
    [InlineData(true, 270, 480, 270, 700, 0, true)]   // press inside, release outside
    public void Press_and_release_rules(bool interactable, float px, float py, float rx, float ry, int clicks, bool pressConsumed)
    {
        using var f = new Fixture();
        f.Button.Interactable = interactable;
        f.Press(px, py);
        Assert.Equal(pressConsumed, f.Consumed);
        f.Host.PointerMove(rx, ry);
        f.Host.Step();
        f.Release(rx, ry);
        // The release belongs to whoever took the press: let go at y 700 after a press on the
        // button it is still consumed, and let go on the button after a press at y 700 it is not.
        Assert.Equal(pressConsumed, f.Consumed);
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_clicks_once()
    {
        using var f = new Fixture();
        // Both events are queued for the same coming frame, down before up, so a single Step has
        // to handle the pair.
        f.Host.Input.Down(f.Host.NextFrame, 270, 480).Up(f.Host.NextFrame, 270, 480);
        f.Host.Step();
        Assert.Equal(1, f.Clicks);
        // Three idle frames show that the click is not raised again.
        f.Host.Step(3);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void Pressed_look_follows_the_pointer_and_disabled_greys_the_whole_button()
    {
        using var f = new Fixture();
        var image = f.Button.GetComponent<UIImage>()!;
        var label = f.Button.GetComponentInChildren<UIText>()!;

        f.Press(270, 480);
        Assert.True(f.Button.IsPressed);
        Assert.Equal(f.Button.PressedTint, image.Tint);
        // y 800 is above the button's top edge at 530: the look drops while the pointer is still
        // down, and coming back restores it, so the release still counts.
        f.Host.PointerMove(270, 800);
        f.Host.Step();
        Assert.False(f.Button.IsPressed);
        f.Host.PointerMove(270, 470);
        f.Host.Step();
        Assert.True(f.Button.IsPressed);
        f.Release(270, 470);
        Assert.False(f.Button.IsPressed);
        Assert.Equal(Color.White, image.Tint);
        Assert.Equal(1, f.Clicks);

        f.Button.Interactable = false;
        // No Step comes between, so setting Interactable must tint at once, the label as well as
        // the image.
        Assert.Equal(f.Button.DisabledTint, image.Tint);
        Assert.Equal(f.Button.DisabledTint, label.Tint);
        Assert.Equal(Color.Green * f.Button.DisabledTint, image.DisplayColor);
    }

    [Fact]
    public void The_topmost_graphic_takes_the_press()
    {
        using var f = new Fixture();
        // Made after the button on the same canvas, so it lies on top; half transparent or not, it
        // takes the press.
        var cover = UI.Image(f.Canvas.Transform, "Cover", UILayout.Fill(), new Color(0, 0, 0, 0.5f));
        f.Host.Tap(270, 480);
        Assert.Equal(0, f.Clicks);
        Assert.True(f.Host.World.Input.PointerConsumed);

        cover.RaycastTarget = false;
        f.Host.Tap(270, 480);
        Assert.Equal(1, f.Clicks);

        // Raycasts are on again, so only the inactive owner can explain the next click getting
        // through.
        cover.RaycastTarget = true;
        cover.Owner.SetActive(false);
        f.Host.Tap(270, 480);
        Assert.Equal(2, f.Clicks);

        // A canvas with a higher sort order is on top of the first whatever the creation order.
        var popup = UI.Canvas("Popup", sortOrder: 5);
        // Created last but sorted lowest: its full-window shade would swallow the tap if creation
        // order decided.
        var back = UI.Canvas("Back", sortOrder: -1);
        UI.Image(back.Transform, "Shade", UILayout.Fill(), Color.Black);
        int popupClicks = 0;
        UI.Button(popup.Transform, "Ok", "OK", UILayout.Center(0, 0, 200, 100), Color.White, () => popupClicks++);
        f.Host.Tap(270, 480);
        // The button under the popup stays at 2, since the tap went to the popup alone.
        Assert.Equal((2, 1), (f.Clicks, popupClicks));
        Assert.Equal(new[] { back, f.Canvas, popup }, f.Host.World.Canvases.InDrawOrder);
    }

    [Fact]
    public void A_button_hidden_or_made_not_interactable_while_held_does_not_click()
    {
        using var f = new Fixture();
        f.Press(270, 480);
        f.Button.Interactable = false;
        f.Release(270, 480);
        Assert.Equal(0, f.Clicks);

        // Made interactable again, so the second half tests hiding alone.
        f.Button.Interactable = true;
        f.Press(270, 480);
        f.Button.Owner.SetActive(false);
        f.Release(270, 480);
        Assert.True(f.Consumed, "the release of a widget press stays with the UI");
        Assert.Equal(0, f.Clicks);
    }

    /// <summary>
    /// Counts downs and ups apart, so a press delivered without its release would show.
    /// </summary>
    private sealed class PressCounter : Behaviour
    {
        public int Downs, Ups;
        public override void OnPointerDown() => Downs++;
        public override void OnPointerUp() => Ups++;
    }

    [Fact]
    public void Widget_presses_never_reach_colliders_and_presses_beside_them_do()
    {
        using var f = new Fixture();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var onBox = box.AddComponent<PressCounter>();
        // The same counter on the button's own object shows that a widget press does reach the
        // behaviours beside the widget.
        var onImage = f.Button.Owner.AddComponent<PressCounter>();

        f.Host.Tap(270, 480);     // the button lies over the box's centre
        Assert.Equal((0, 0), (onBox.Downs, onBox.Ups));
        Assert.Equal((1, 1), (onImage.Downs, onImage.Ups));
        Assert.Equal(1, f.Clicks);

        f.Host.Tap(390, 480);     // on the box, beside the button
        Assert.Equal((1, 1), (onBox.Downs, onBox.Ups));
        Assert.Equal(1, onImage.Downs);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_copied_button_clicks_its_own_listener_target()
    {
        using var f = new Fixture();
        var template = SceneObject.CreateTemplate("Row");
        // 600 units up at scale 0.5 is 300 pixels above the centre, 480 + 300 = 780, which is
        // where the tap lands, well clear of the fixture's button.
        template.AddComponent<RectTransform>().Apply(UILayout.Center(0, 600, 400, 150));
        template.AddComponent<UIImage>();
        var counter = template.AddComponent<PressCounter>();
        // The listener is bound to the template's counter; the copy must call its own counter
        // instead, or the template's Downs would move.
        template.AddComponent<UIButton>().OnClick.AddListener(counter.OnPointerDown);

        var copy = template.Instantiate(f.Canvas.Transform);
        f.Host.Tap(270, 780);
        Assert.Equal(0, counter.Downs);
        Assert.Equal(2, copy.GetComponent<PressCounter>()!.Downs); // the click plus the press itself
    }
}
