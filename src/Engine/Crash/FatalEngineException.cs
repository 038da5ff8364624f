namespace Ironyard.Engine;

/// <summary>
/// The game's state can no longer be trusted and play must not go on. The frame loop logs and
/// survives every other exception a component, a system or a scene builder throws; this one
/// it lets through, so the game stops the way an unhandled exception stops it: with a crash
/// report, the preferences flushed and a non-zero exit code.
/// </summary>
public sealed class FatalEngineException : Exception
{
    public FatalEngineException(string message) : base(message) { }
    public FatalEngineException(string message, Exception inner) : base(message, inner) { }
}
