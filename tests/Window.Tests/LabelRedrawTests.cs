/*
 * Draws a screen label and a world label through a series of text and size changes in one world,
 * and compares how many bright pixels each frame holds. Going from wide to narrow and back shows
 * both a stale layout and one that is not restored.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>Labels keep their laid-out text between frames: a change of characters or size must still show at once.</summary>
[Collection("Window")]
public sealed class LabelRedrawTests(WindowFixture window)
{
    [WindowFact]
    public void Changed_screen_and_world_labels_are_drawn_anew_and_a_text_set_back_draws_as_before()
    {
        var counts = window.Run(host =>
        {
            // Filled in by the scene callback during Load, so they may be used only after it.
            UIText screen = null!;
            TextMesh label = null!;
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero);
                var canvas = UI.Canvas();
                screen = UI.Text(canvas.Transform, "Money", "", UILayout.Top(0, -200, 900, 200), fontSize: 120);
                var o = new SceneObject("Label");
                o.Transform.Position = new Vector3(0, -1.5f, 0);
                label = o.AddComponent<TextMesh>();
                label.FontSize = 90;
            });
            int Bright(string shot)
            {
                var img = TestScene.Shoot(host, world, shot);
                return img.Count(0, 0, img.Width, img.Height, p => p.Brightness > 600);
            }
            screen.SetText("88888.88k");
            label.SetText("WWWW");
            int wide = Bright("labels-wide");
            screen.SetText("1k");
            label.SetText("I");
            int narrow = Bright("labels-narrow");
            screen.SetText("88888.88k");
            label.SetText("WWWW");
            int again = Bright("labels-again");
            screen.FontSize = 60;
            int smaller = Bright("labels-smaller");
            return (wide, narrow, again, smaller);
        });
        // Text kept from the frame before would leave the two counts about equal.
        Assert.True(counts.narrow * 3 < counts.wide, $"narrow {counts.narrow} vs wide {counts.wide}");
        Assert.Equal(counts.wide, counts.again);
        // Only the screen label shrinks. Half the font size covers about a quarter of its area,
        // while the world label's share stays, hence the mild bound.
        Assert.True(counts.smaller < counts.wide * 0.8, $"smaller {counts.smaller} vs wide {counts.wide}");
    }
}
