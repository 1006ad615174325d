/*
 * Connects the run scene to the car through PlayerBehaviour, which SpawnPlayer or StartMove finds
 * by tag; until then commands are skipped and the read-outs return zero. OnUpdate hands over
 * pending way points, then lets IsLaunchCar decide whether the clock runs. While launched, it
 * compares the car's MoveTime with CompleteTime and dispatches the results as PlayerCtrlEvent
 * messages. Boost and collision commands pass through here so that invincibility can be applied
 * before they reach the car.
 */
namespace NitroLane;

/// <summary>
/// The run scene's controller of the player car: keeps the run clock, reports the time left every frame and
/// announces once when it is used up, holds the invincibility of the boosts and forwards commands to the car.
/// </summary>
public class PlayerCtrl : AbstractCtrlBase
{
    private PlayerBehaviour m_PlayerBeha;
    public bool IsInvicible;
    /// <summary>
    /// Time allowance in seconds. GetTimeBounce raises this limit instead of turning MoveTime back,
    /// so MoveTime remains the time actually driven.
    /// </summary>
    public float CompleteTime = 30f;
    public bool HaveTimeOver;
    public bool IsLaunchCar;
    private bool m_isEnableRun;
    private List<Vector3> m_Points;
    // Sent every frame: one box, refilled each time (handlers unbox at once).
    private readonly ReusedBox<float> m_RemainderBox = new();

    public PlayerBehaviour PlayerBeha => m_PlayerBeha;

    public override void GetMemberReference() { }
    public override void OnInit() { }
    public override void DestroySelf() { }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // StartMove leaves this request pending, so way points given before the car could be found
        // are delivered on the first update that has one.
        if (m_isEnableRun && m_PlayerBeha != null)
        {
            m_PlayerBeha.StartMove(m_Points);
            m_isEnableRun = false;
        }
        if (m_PlayerBeha == null) return;
        if (!IsLaunchCar)
        {
            // The car's clock flag follows IsLaunchCar here, which is why launching and stopping
            // must change IsLaunchCar and not just the car.
            m_PlayerBeha.IsCountTime = false;
            return;
        }
        m_PlayerBeha.IsCountTime = true;
        if (m_PlayerBeha.MoveTime >= CompleteTime && !HaveTimeOver)
        {
            // Set before the dispatch, so the condition is already false for later frames and for
            // a handler that calls back into this controller.
            HaveTimeOver = true;
            m_PlayerBeha.IsCountTime = false;
            Dispatch(ObserverEventContent.CompleteTime, null);
        }
        // With a limit of 30 and 12.5 seconds driven this sends 17.5. The frame that crosses the
        // limit can send a value slightly below zero, such as -0.02 at 30.02.
        Dispatch(ObserverEventContent.GetRemainderTime, m_RemainderBox.Hold(CompleteTime - m_PlayerBeha.MoveTime));
    }

    /// <summary>Finds the car by its tag, switches its exhausts off and returns its body (the first mesh renderer under it).</summary>
    public GameObject SpawnPlayer()
    {
        var car = GameObject.FindWithTag(GameTags.PlayerTag);
        if (car == null) return null;
        m_PlayerBeha = car.GetComponent<PlayerBehaviour>();
        if (m_PlayerBeha != null)
        {
            m_PlayerBeha.LaunchNomalGas(false);
            m_PlayerBeha.LaunchSpecialGas(false);
        }
        // The search includes inactive children, so a hidden body is returned too, and it does not
        // depend on a PlayerBehaviour being present.
        var body = car.GetComponentInChildren<MeshRenderer>(true);
        return body != null ? body.gameObject : null;
    }

    public void LaunchCar()
    {
        m_PlayerBeha?.LaunchCar();
        IsLaunchCar = true;
    }

    public void StopMove()
    {
        IsLaunchCar = false;
        m_PlayerBeha?.StopCar();
    }

    public void StartMove(List<Vector3> wayPoints)
    {
        // The list is kept for the retry in OnUpdate, and the car is also given it at once if it
        // can be found now.
        m_Points = wayPoints;
        m_isEnableRun = true;
        if (m_PlayerBeha == null)
        {
            var car = GameObject.FindWithTag(GameTags.PlayerTag);
            if (car != null) m_PlayerBeha = car.GetComponent<PlayerBehaviour>();
        }
        m_PlayerBeha?.StartMove(wayPoints);
    }

    public void ObstacleCollider()
    {
        // During invincibility the hit is dropped entirely; otherwise the car's speed falls to
        // zero and it accelerates again by itself.
        if (!IsInvicible) m_PlayerBeha?.ObstacleCollider();
    }

    /// <summary>
    /// Takes effect regardless of IsInvicible. Clearing IsLaunchCar halts the clock and the time
    /// messages from the next update, while the car plays its thrown-up animation.
    /// </summary>
    public void BombCollider()
    {
        IsLaunchCar = false;
        m_PlayerBeha?.BombCollider();
    }

    public void GetTimeBounce(int time) => CompleteTime += time;

    /// <summary>
    /// Invincibility is only switched on here, and lasts until other code clears the public flag.
    /// The car ignores a second nitrogen boost while one is running, so its remaining time is not
    /// extended.
    /// </summary>
    public void GetMaxSpeedBounce(float time, float multiply)
    {
        IsInvicible = true;
        m_PlayerBeha?.GetMaxSpeedBounce(time, multiply);
    }

    /// <summary>
    /// Unlike the nitrogen boost, this replaces one already running, and its end is announced as
    /// GameResultFinish instead of BounceSpeedOver.
    /// </summary>
    public void GetLastRoadMaxSpeedBounce(float time, float multiply)
    {
        IsInvicible = true;
        m_PlayerBeha?.GetLastRoadMaxSpeedBounce(time, multiply);
    }

    public void CarFinishRoad() => m_PlayerBeha?.CarFinishRoad();
    public void ResetCarPos() => m_PlayerBeha?.ResetCarPos();
    public void StartRotate() => m_PlayerBeha?.StartRotate();
    public void LaunchNomalGas(bool enable) => m_PlayerBeha?.LaunchNomalGas(enable);
    public void LaunchSpecialGas(bool enable) => m_PlayerBeha?.LaunchSpecialGas(enable);
    public float GetCurSpeed() => m_PlayerBeha != null ? m_PlayerBeha.GetCurSpeed() : 0f;
    public float GetMinSpeed() => m_PlayerBeha != null ? m_PlayerBeha.GetMinSpeed() : 0f;
    public float GetMaxCoinUp() => m_PlayerBeha != null ? m_PlayerBeha.MaxCoinUpVal : 0f;
    public Vector3 GetPlayerPos() => m_PlayerBeha != null ? m_PlayerBeha.GetPlayerPos() : Vector3.Zero;
    public float GetPlayerMoveDistance() => m_PlayerBeha != null ? m_PlayerBeha.PlayerMovePos : 0f;
    public void LaunchUpdate() { }
    public void LastRoadHandler() { }

    private static void Dispatch(ObserverEventContent kind, object parameter) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, kind, parameter);
}
