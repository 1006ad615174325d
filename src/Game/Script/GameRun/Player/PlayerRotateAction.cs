namespace NitroLane;

/// <summary>Turns the car root a quarter round on request.</summary>
public class PlayerRotateAction : RoleMoveAction
{
    public float RotateSpeed = 1f;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    public void StartRotate() => transform.DORotate(new Vector3(0f, 90f, 0f), 10.5f);
}
