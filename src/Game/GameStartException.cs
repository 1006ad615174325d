using NitroLane.Engine;

namespace NitroLane;

/// <summary>A start-up failure the player can understand; printed without a stack trace.</summary>
public sealed class GameStartException : Exception
{
    public GameStartException(string message, Exception inner = null) : base(message, inner) { }
}
