using Engine;

namespace Game.Lab;

/// <summary>
/// The lab's keys in every lab scene: number keys 1 to 9 open those scenes, Tab the scene list,
/// G toggles the debug view (rope handles and point markers). Escape (back to the title) is the window's.
/// </summary>
public sealed class LabController : Behaviour
{
    public const Key ListKey = Key.Tab;
    public const Key DebugKey = Key.G;
    public const string Hint = "1-9 scene   Tab list   G debug view   Esc title";

    public static LabController Instance => World.Current.Controllers.Get<LabController>();

    /// <summary>Set by the builder: the scene's debug markers (none in the scene list).</summary>
    public LabDebugView? debugView;

    public override void OnCreate() => World.Controllers.Register(this);

    public override void OnUpdate()
    {
        var scenes = World.Scenes;
        for (int n = 1; n <= 9; n++)
        {
            if (!Input.GetKeyDown(Key.Alpha0 + n)) continue;
            if (n < scenes.SceneCount && n != scenes.ActiveBuildIndex) scenes.LoadScene(n);
            return;
        }
        if (Input.GetKeyDown(ListKey) && scenes.ActiveBuildIndex != 0) scenes.LoadScene(0);
        if (Input.GetKeyDown(DebugKey) && debugView is not null) debugView.show = !debugView.show;
    }
}
