namespace Engine;

public enum AudioEventKind { Play, Stop, Change }

/// <summary>One call the recording output saw.</summary>
public readonly record struct AudioEvent(long Frame, AudioEventKind Kind, int Voice, string Clip, float Volume, float Pitch, bool Loop);
