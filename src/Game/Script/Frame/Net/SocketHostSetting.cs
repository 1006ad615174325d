namespace NitroLane;

/// <summary>
/// The server address, a setting of the first scene. When the command line asked for a server, the client
/// starts here, so the address from the data is known; without the flag nothing connects.
/// </summary>
public class SocketHostSetting : ScriptComponent
{
    public string IP = SocketHost.DefaultIP;

    protected override void Awake()
    {
        if (!string.IsNullOrWhiteSpace(IP)) SocketHost.IP = IP.Trim();
        SocketHost.StartIfRequested();
    }
}
