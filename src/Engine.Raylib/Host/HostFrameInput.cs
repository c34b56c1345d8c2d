namespace Engine.Raylib;

/// <summary>
/// Hands an input source the window's frame number instead of the world's, so one recording or
/// replay spans every world of a run (the title screen, then a game, then the title again).
/// </summary>
internal sealed class HostFrameInput(IInputSource inner, WindowHost host) : IInputSource
{
    public void Sample(long frame, InputState state) => inner.Sample(host.FrameIndex, state);
    public bool QuitRequested => inner.QuitRequested;
}
