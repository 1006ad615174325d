using System.Globalization;

namespace NitroLane;

/// <summary>Where the client connects: the server address (a setting of the first scene) and the port.</summary>
public static class SocketHost
{
    public const string DefaultIP = "127.0.0.1";
    public const int Port = 8103;

    /// <summary>The server address used when the command line names none; the first scene's data sets it.</summary>
    public static string IP = DefaultIP;

    /// <summary>The value of the command line's server flag ("" when given without one); null keeps the client off.</summary>
    public static string Requested;

    /// <summary>
    /// Reads "HOST", "HOST:PORT", ":PORT" or "" (an empty host means <see cref="IP"/>, a missing port
    /// <see cref="Port"/>). False with a reason for anything else.
    /// </summary>
    public static bool TryParse(string value, out string host, out int port, out string error)
    {
        host = null;
        port = Port;
        error = null;
        value = (value ?? "").Trim();
        int colon = value.LastIndexOf(':');
        string h = colon < 0 ? value : value[..colon];
        if (colon >= 0)
        {
            string p = value[(colon + 1)..];
            if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
            {
                error = $"--server takes HOST[:PORT] with a port from 1 to 65535, not '{p}'";
                return false;
            }
        }
        if (h.Contains(':') || h.Any(char.IsWhiteSpace))
        {
            error = $"--server takes HOST[:PORT] with an IPv4 address or a host name, not '{value}'";
            return false;
        }
        host = h.Length == 0 ? null : h;
        return true;
    }

    /// <summary>Starts the client when the command line asked for a server; otherwise nothing of it exists.</summary>
    public static void StartIfRequested()
    {
        if (Requested == null) return;
        if (!TryParse(Requested, out string host, out int port, out string error))
        {
            Log.Error(error);
            return;
        }
        NetSocket.Instance.OnConnect(host ?? IP, port);
    }
}
