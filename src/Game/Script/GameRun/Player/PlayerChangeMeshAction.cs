namespace NitroLane;

/// <summary>Puts a car body under its object; the garage's car display swaps bodies with it.</summary>
public class PlayerChangeMeshAction : AbstractRoleAction
{
    private GameObject m_ReplaceMesh;

    public GameObject ReplaceMesh => m_ReplaceMesh;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    // Its own empty physics-step handler replaces the base's.
    protected override void FixedUpdate() { }

    /// <summary>Adds the body "GameRun/Model/Car/" + <paramref name="type"/> at local zero; the previous body stays.</summary>
    public void ChangeMesh(string type)
    {
        var body = ResourcesMgr.Instance.Load(GameTags.CarModelPath + type, true, true);
        if (body == null) return;
        body.transform.SetParent(transform, false);
        body.transform.localPosition = Vector3.Zero;
        m_ReplaceMesh = body;
    }
}
