namespace NitroLane;

/// <summary>A screen view with its centre container.</summary>
public class UISceneBase : UIBase
{
    public Transform Container_Center;

    public override void DestroySelf() { }
    public override void GetMemberReference() { }
    public override void OnInit() { }
}
