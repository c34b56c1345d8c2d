using System;

namespace Engine.Raylib;

/// <summary>No window could be opened (no display, or the GL context failed).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
