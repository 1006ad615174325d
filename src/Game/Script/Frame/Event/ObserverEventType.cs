namespace NitroLane;

/// <summary>The two channels of the event bus.</summary>
public enum ObserverEventType
{
    SceneActEvent = 0,
    PlayerCtrlEvent = 1,
}
