/*
 * Sits between PlayerCtrl and the car's action components, so the controller needs to know this
 * one component. GetMemberReference fetches the actions, and the forwarding methods fetch a
 * missing one on demand and do nothing if the object has none. Driving itself happens in
 * PlayerMoveAction; here only the run clock advances, in OnUpdate, while m_isCountTime is set.
 * LaunchCar and StopCar switch the clock and the drive together.
 */
namespace NitroLane;

/// <summary>On the car root: joins the car's action components and counts the run time.</summary>
public class PlayerBehaviour : AbstractRoleBehaviour
{
    private PlayerMoveAction m_PlayMoveAction;
    private PlayerRotateAction m_PlayerRotateAction;
    private float m_PlayerMovePos;
    private float m_MoveTime;
    private bool m_isCountTime;
    public List<GameObject> FinishPoints = new();
    public float MaxCoinUpVal;

    /// <summary>The distance driven: the car root's local z.</summary>
    public float PlayerMovePos
    {
        get => transform.localPosition.Z;
        set => m_PlayerMovePos = value;
    }

    /// <summary>Run time elapsed, seconds.</summary>
    public float MoveTime => m_MoveTime;

    /// <summary>
    /// While PlayerCtrl holds this car, its OnUpdate rewrites this flag from IsLaunchCar, so a
    /// value set elsewhere lasts only until that update.
    /// </summary>
    public bool IsCountTime
    {
        get => m_isCountTime;
        set => m_isCountTime = value;
    }

    public PlayerMoveAction MoveAction => m_PlayMoveAction;

    public override void GetMemberReference()
    {
        m_PlayMoveAction = GetComponent<PlayerMoveAction>();
        m_PlayerRotateAction = GetComponent<PlayerRotateAction>();
    }

    public override void OnInit() { }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isCountTime) m_MoveTime += Time.deltaTime;
    }

    public override void DestroySelf() { }

    /// <summary>
    /// A null entity leaves its own setting unchanged. MaxSpeed is in displayed units and
    /// SetMaxSpeed converts it: 100 shown becomes (100 + 129.41 - 10) / 2.588, about 84.8, as the
    /// internal top speed.
    /// </summary>
    public void SetPlayerPropertyData(SpeedUpEntity speedData, AccelerateUpEntity accelerateData, GoldPlusUpEntity coinData)
    {
        if (m_PlayMoveAction == null) m_PlayMoveAction = GetComponent<PlayerMoveAction>();
        if (accelerateData != null) m_PlayMoveAction?.SetAccelerateSpeed(accelerateData.MaxAccelerate);
        if (speedData != null) m_PlayMoveAction?.SetMaxSpeed(speedData.MaxSpeed);
        if (coinData != null) MaxCoinUpVal = coinData.MaxGoldPlus;
    }

    public void LaunchCar()
    {
        m_isCountTime = true;
        if (m_PlayMoveAction == null) return;
        // Both flags are needed: LaunchCar enables the driving step, and the follow flag lets it
        // advance along the way points already handed over by StartMove.
        m_PlayMoveAction.LaunchCar = true;
        m_PlayMoveAction.StartMoveFlag(true);
    }

    /// <summary>
    /// Way points and follow flag are kept, so a later LaunchCar carries on from the same way
    /// point, building speed up from zero. Elapsed time is kept as well.
    /// </summary>
    public void StopCar()
    {
        m_isCountTime = false;
        if (m_PlayMoveAction == null) return;
        m_PlayMoveAction.LaunchCar = false;
        m_PlayMoveAction.MoveSpeed = 0f;
    }

    public void SetMeshObj(GameObject body) => Move?.SetMeshObj(body);
    public void StartMove(List<Vector3> wayPoints) => Move?.StartMove(wayPoints);
    public void GetMaxSpeedBounce(float time, float multiply) => Move?.GetMaxSpeedBounce(time, multiply);
    public void GetLastRoadMaxSpeedBounce(float time, float multiply) => Move?.GetLastMaxSpeedBounce(time, multiply);
    public void ObstacleCollider() => Move?.ObstacleCollider();
    public void BombCollider() => Move?.BombCollider();
    public void ResetCarPos() => Move?.ResetPos();
    public void CarFinishRoad() => Move?.CarFinishRoad();
    public void LaunchNomalGas(bool enable) => Move?.LaunchNomalGas(enable);
    public void LaunchSpecialGas(bool enable) => Move?.LaunchSpecialGas(enable);
    /// <summary>
    /// With a body set, this is the body's position, which steering shifts sideways from the root;
    /// otherwise it is the root's.
    /// </summary>
    public Vector3 GetPlayerPos() => Move != null ? Move.GetPlayerPos() : transform.position;
    public float GetCurSpeed() => Move != null ? Move.MoveSpeed : 0f;
    public float GetMinSpeed() => Move != null ? Move.MinMoveSpeed : 0f;
    public void StartRotate() => (m_PlayerRotateAction ??= GetComponent<PlayerRotateAction>())?.StartRotate();

    // Set-up from the start scene may come before this object's creation hook has run.
    private PlayerMoveAction Move => m_PlayMoveAction ??= GetComponent<PlayerMoveAction>();
}
