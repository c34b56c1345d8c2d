using System;

namespace Game.Circuit;

/// <summary>A board file that cannot be built; the message names the file and the field.</summary>
public sealed class BoardLayoutException : Exception
{
    public BoardLayoutException(string message) : base(message) { }
    public BoardLayoutException(string message, Exception inner) : base(message, inner) { }
}
