namespace NitroLane;

/// <summary>A table file that is missing or damaged. The message is plain and names the file; hosts print it as is.</summary>
public class GameDataException : Exception
{
    public GameDataException(string message) : base(message) { }
    public GameDataException(string message, Exception inner) : base(message, inner) { }
}
