namespace NitroLane;

/// <summary>An action that moves its object, with the body it moves by: a character controller, or a 2D rigid body.</summary>
public class RoleMoveAction : AbstractRoleAction
{
    protected CharacterController m_CharaCtrl;
    // The engine has no 2D physics; a component of that type name stands in when a template asks for one.
    protected Component m_Rigibody;
    public MoveControlEnum MoveCtrlType = MoveControlEnum.CharacterController;

    public override void GetMemberReference()
    {
        if (MoveCtrlType != MoveControlEnum.CharacterController)
            m_Rigibody = gameObject.Components.FirstOrDefault(c => c.GetType().Name == "Rigidbody2D");
        else
            m_CharaCtrl = GetComponentInChildren<CharacterController>(true);
    }

    public override void OnUpdate() => base.OnUpdate();

    public override void OnInit() { }

    public override void DestroySelf() => m_CharaCtrl = null;
}
