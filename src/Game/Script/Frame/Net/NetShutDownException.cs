namespace NitroLane;

/// <summary>The connection cannot be used; the client logs the message and goes down.</summary>
public class NetShutDownException : Exception
{
    public NetShutDownErrorType ErrorCode { get; }

    public NetShutDownException(string message, NetShutDownErrorType errorCode = NetShutDownErrorType.SocketDown) : base(message)
    {
        ErrorCode = errorCode;
    }
}
