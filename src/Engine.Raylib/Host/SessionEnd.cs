namespace Engine.Raylib;

/// <summary>Why a world's run in the window ended.</summary>
public enum SessionEnd
{
    /// <summary>The window was closed, or a quit signal came (the same quit path: notification, then saves).</summary>
    Closed,
    /// <summary>The frame limit was reached.</summary>
    FrameLimit,
    /// <summary>Game code or the replay asked to quit.</summary>
    QuitRequested,
    /// <summary>Escape was pressed.</summary>
    Escape,
    /// <summary>The session's own condition held.</summary>
    Done,
}
