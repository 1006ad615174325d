/*
 * Names the cause a NetShutDownException carries; SocketDown is also its default.
 */
namespace NitroLane;

public enum NetShutDownErrorType
{
    SocketDown = 0,
}
