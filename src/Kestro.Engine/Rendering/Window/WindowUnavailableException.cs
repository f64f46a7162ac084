namespace Kestro.Engine;

/// <summary>The window or its OpenGL context could not be made; the message says what failed.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
