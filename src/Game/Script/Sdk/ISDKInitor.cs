namespace Vorlik;

public interface ISDKInitor
{
    /// <summary>Label of the service key, for set-up tooling.</summary>
    string paramName { get; }
    void SetParam(string[] param);
}
