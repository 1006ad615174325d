namespace NitroLane;

/// <summary>Manager of the first scene: sends the player on to the start scene.</summary>
public class GameInitMgr : AbstractMgrBase
{
    public override void GetMemberReference() { }

    public override void OnInit() =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);

    public override void DestroySelf() { }
}
