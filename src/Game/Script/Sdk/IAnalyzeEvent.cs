/*
 * Lets callers record an event by key, with or without parameters.
 */
namespace Vorlik;

public interface IAnalyzeEvent : IAPI
{
    void SetEvent(string key);
    void SetEvent(string key, Dictionary<string, string> value);
}
