namespace NitroLane;

/// <summary>Why the connection is down.</summary>
public enum DownErrorType
{
    None = 0,
    /// <summary>The fault is on this machine: no network, or sending on a dead connection.</summary>
    ClientDown = 1,
    /// <summary>The server cannot be reached or dropped the connection.</summary>
    ServiceDown = 2,
}
