using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// A scripted runner player, as an input source: it taps the start panel, holds its finger down
/// during the run at the screen x that steers toward the lane x its <see cref="Choose"/> picks,
/// and, with <see cref="PlaysOn"/>, taps NEXT or TRY AGAIN once an end screen has shown for
/// <see cref="EndScreenFrames"/>. An inner source (the window's own input) is sampled first, so
/// keys such as Escape still reach the game. Nothing is allocated per frame.
/// </summary>
public abstract class RunnerPilot : IInputSource
{
    private readonly IInputSource? inner;
    private long tappedAt = -1;
    private long endScreenSince = -1;

    protected RunnerPilot(IInputSource? inner = null) => this.inner = inner;

    /// <summary>Taps NEXT and TRY AGAIN, so play goes on from level to level.</summary>
    public bool PlaysOn;
    /// <summary>How long an end screen stays before the pilot taps on.</summary>
    public int EndScreenFrames = 90;

    public bool QuitRequested => inner?.QuitRequested ?? false;

    /// <summary>The lane x the snake should head for now.</summary>
    public abstract float Choose(World world, VZ_SnakeController snake);

    /// <summary>Whether the finger is down on the road this frame (a pilot may lift it now and then).</summary>
    protected virtual bool Steers(long frame) => true;

    public void Sample(long frame, InputState state)
    {
        inner?.Sample(frame, state);
        var world = World.CurrentOrNull;
        if (world is null) return;
        var ui = world.Controllers.Find<UIController>();
        var snake = world.Controllers.Find<VZ_SnakeController>();
        if (ui is null || snake is null || !snake.Alive) return;
        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        // After the treasure the snake runs on under the level-complete panel.
        var end = Shown(ui.levelCompleteScorePanel) ? ui.levelCompleteScorePanel
            : Shown(ui.gameOverPanel) ? ui.gameOverPanel : null;
        if (PlaysOn && end is not null && PanelButton(end) is { } button)
        {
            if (endScreenSince < 0)
            {
                endScreenSince = frame;
                if (state.PointerHeld) state.ReleasePointer(state.PointerPosition);
            }
            else if (frame - endScreenSince >= EndScreenFrames || tappedAt >= 0) Tap(frame, state, Centre(world, button));
            return;
        }
        endScreenSince = -1;
        if (snake.IsMoving && !Steers(frame))
        {
            if (state.PointerHeld) state.ReleasePointer(state.PointerPosition);
            return;
        }
        if (snake.IsMoving)
        {
            float target = Choose(world, snake);
            state.PressPointer(new Vector2(ScreenX(world, snake, target), centre.Y * 0.6f));
            return;
        }
        if (Shown(ui.startPanel) && !snake.isDead)
        {
            Tap(frame, state, centre);
            return;
        }
        if (state.PointerHeld && tappedAt < 0) state.ReleasePointer(state.PointerPosition);
    }

    private readonly System.Collections.Generic.List<UIButton> buttons = new(4);

    // The panel's own button only blocks taps; the first one inside it is NEXT or TRY AGAIN.
    private UIButton? PanelButton(SceneObject panel)
    {
        buttons.Clear();
        panel.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.Owner != panel && b.Interactable) return b;
        return null;
    }

    private static bool Shown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveInHierarchy;

    // Down one frame, up the next, where a finger would tap.
    private void Tap(long frame, InputState state, Vector2 at)
    {
        if (tappedAt < 0) { state.PressPointer(at); tappedAt = frame; }
        else if (frame > tappedAt) { state.ReleasePointer(at); tappedAt = -1; endScreenSince = -1; }
    }

    private static Vector2 Centre(World world, Component widget)
    {
        world.Canvases.LayoutAll();
        var r = widget.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>The screen x whose steering target is world x <paramref name="x"/> (the steering is linear across the screen).</summary>
    public static float ScreenX(World world, VZ_SnakeController snake, float x)
    {
        var cam = Camera.Main;
        if (cam is null) return world.Screen.Width * 0.5f;
        float w = world.Screen.Width;
        float left = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cam.NearClip)).X;
        float right = cam.ScreenToWorldPoint(new Vector3(w, 0f, cam.NearClip)).X;
        float perPixel = (right - left) / w;
        if (System.MathF.Abs(perPixel) < 1e-9f) return w * 0.5f;
        float across = (x - snake.xRoadOffset) / snake.sensitivity;
        float camX = cam.Transform.Position.X;
        return (camX + across - left) / perPixel;
    }
}
