namespace NitroLane;

/// <summary>Manager of the shop scene, which has no content of its own yet.</summary>
public class ShopMgr : AbstractMgrBase
{
    public override void GetMemberReference() => SceneDontDesObjCheck.Instance.EnableDontSaveObj(false);

    public override void OnInit() => SceneMgrMaster.Instance.CloseLoader();

    public override void DestroySelf() { }
}
