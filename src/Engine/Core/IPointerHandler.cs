namespace Engine;

/// <summary>Something that may take the frame's pointer press before the world sees it (screen UI).</summary>
public interface IPointerHandler
{
    /// <summary>Return true to consume the press (colliders then get nothing).</summary>
    bool HandlePointer(InputState input);
}
