using System.Text;
using Engine;

namespace Game.Frame;

/// <summary>
/// Shows the engine's notices for the player (a save restored from a backup, a folder that cannot
/// be written, why the bin kept a part) one at a time in a strip near the top of the screen, each
/// for <see cref="ShowSeconds"/> of real time. It never takes presses.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const float ShowSeconds = 4f;
    /// <summary>Characters per line before the text wraps at a space.</summary>
    public const int LineLength = 46;

    public SceneObject? panel;
    public UIText? text;
    private float left;

    /// <summary>The notice on screen, or null.</summary>
    public string? Showing { get; private set; }

    public override void OnStart()
    {
        if (panel.IsAlive()) panel!.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (Showing is not null)
        {
            left -= World.Time.UnscaledDeltaTime;
            if (left > 0f) return;
            Showing = null;
            if (panel.IsAlive()) panel!.SetActive(false);
        }
        if (!World.Notices.TryTake(out var next)) return;
        Showing = next;
        left = ShowSeconds;
        if (text.IsAlive()) text!.Text = Wrap(next);
        if (panel.IsAlive()) panel!.SetActive(true);
    }

    /// <summary>Breaks the text at spaces into lines of at most <see cref="LineLength"/> characters where it can.</summary>
    public static string Wrap(string s)
    {
        if (s.Length <= LineLength) return s;
        var sb = new StringBuilder(s.Length + 4);
        int lineStart = 0;
        foreach (var word in s.Split(' '))
        {
            if (sb.Length > lineStart && sb.Length - lineStart + 1 + word.Length > LineLength)
            {
                sb.Append('\n');
                lineStart = sb.Length;
            }
            else if (sb.Length > lineStart) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }
}
