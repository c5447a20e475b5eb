namespace DinoHatchery.Engine.RaylibWindow;

/// <summary>The window could not be opened (no display, no OpenGL); nothing of it may be used.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
