namespace NitroLane;

/// <summary>
/// Drives the player's car during a run: follows the road chain's way points, steps forward once a frame,
/// steers by the finger's drag, accelerates while the finger is down, holds a boost speed, and plays the
/// finish and bomb-hit animations. The forward step is sized for a frame at 60 a second and follows the frame's length.
/// </summary>
public class PlayerMoveAction : RoleMoveAction
{
    public bool TestWayPoint = false;
    public GameObject TestObj;
    public float ChageDirSpeed = 1f;
    public float GetMousePosSpeed = 1f;
    private MouseOption m_OptionInput;
    // Sent every frame: one box, refilled each time (handlers unbox at once).
    private readonly ReusedBox<float> m_SpeedBox = new();
    private GameObject m_MeshObj;
    private Transform m_LookDir;
    private float m_MinX;
    private float m_MaxX;
    public GameObject LookLeft;
    public GameObject LookRight;
    public float FixFrame = 0.014f;
    public float Grivaty = 9.8f;
    public float MoveSpeed = 13f;
    public float MaxMoveSpeed = 13f;
    public float MinMoveSpeed = 13f;
    public float AccelerateMultipy = 1f;
    public float TargetDistance = 0.1f;
    public float OffsetMax = 1.5f;
    public bool LaunchCar = false;
    private bool m_FinishRoad = false;
    public float ChangeDirTime = 1f;
    private float m_YPos = 0f;
    private float m_HaveRunDistance = 0f;
    private bool m_IsAccelerate = false;
    private int m_WayPointIndex = 0;
    private bool m_StartMove = false;
    private List<Vector3> m_WayPoints;
    private Vector3 m_CurRunDir = Vector3.Zero;
    private Tween m_PathTweener;
    private float m_OffsetX = 0f;
    private float m_InitTargetDistance = 20f;
    private Vector3 m_InitPos = Vector3.Zero;
    private Vector3 m_InitRotate = Vector3.Zero;
    private bool m_GetLastSpeedBounce = false;
    public float BounceMaxSpeed = 450f;
    /// <summary>
    /// Up to this speed the car turns towards its way point over a second; faster, the turn takes less time, so it
    /// is done within the same distance of road and the car keeps to the asphalt on bends at boost speed.
    /// </summary>
    public float TurnDistanceSpeed = 100f;
    private bool m_GetMaxSpeedBounce = false;
    private bool m_GetLastRoadSpeedBounce = false;
    private float m_MaxSpeedBounceTime = 0f;
    private float m_AddSpeed = 0f;
    private float m_BounceSpeedMultiply = 1.5f;
    private ParticleSystem m_NormalGas, m_SpecialGas, m_NormalGas1, m_NormalGas2, m_SpecialGas1, m_SpecialGas2;
    private bool m_IsTank = false;

    // HUD speed conversion: shown = (MoveSpeed - 50) * 44/17 + 10 from 50 up.
    private const float HudSlope = 2.5882354f;
    private const float HudOffset = 129.41177f;
    private const float BoostFloor = 100f;
    private const float LookAtTime = 1f;

    // ---- read-outs for the controller, the run manager and tests ----
    public bool IsFinishRoad => m_FinishRoad;
    public bool IsStartMove => m_StartMove;
    public bool IsTank => m_IsTank;
    public bool IsBoosting => m_GetMaxSpeedBounce || m_GetLastRoadSpeedBounce;
    public bool IsLastBoost => m_GetLastRoadSpeedBounce;
    public int WayPointIndex => m_WayPointIndex;
    public float OffsetX => m_OffsetX;
    public float YPos => m_YPos;
    public Vector3 CurRunDir => m_CurRunDir;
    public GameObject MeshObj => m_MeshObj;
    public Transform LookDir => m_LookDir;
    public MouseOption OptionInput => m_OptionInput;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_OptionInput = new MouseOption();
        LookLeft = BaseOption.FindChild(gameObject, "LookLeft");
        LookRight = BaseOption.FindChild(gameObject, "LookRight");
    }

    public override void OnInit()
    {
        m_InitPos = transform.position;
        if (m_MeshObj != null) m_InitRotate = m_MeshObj.transform.localEulerAngles;
    }

    public override void DestroySelf() { }

    // The physics step of the car does nothing: it moves in the frame step.
    protected override void FixedUpdate() { }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Time.deltaTime;
        if (m_GetMaxSpeedBounce || m_GetLastRoadSpeedBounce) BoostStep(dt);
        if (LaunchCar)
        {
            if (!m_FinishRoad)
            {
                if (m_StartMove) ForwardMoveWithWayPoints();
                if (m_OptionInput != null) m_IsAccelerate = m_OptionInput.CheckAcceelerate();
                CheckAccelerate();
                RunWithPoints();
                // The final boost takes the finger's steering away, the last drag included.
                if (!m_GetLastRoadSpeedBounce) GetOffsetX();
                else m_OffsetX = 0f;
            }
            CheckDir();
            // The final boost centres the car for the finish, after the frame's own steering.
            if (m_GetLastRoadSpeedBounce && !m_FinishRoad && m_LookDir != null)
                SetLocalX(m_LookDir, Follow(m_LookDir.localPosition.X, 0f, dt, 1f));
        }
        Dispatch(ObserverEventContent.GetSpeed, m_SpeedBox.Hold(MoveSpeed));
    }

    private void BoostStep(float dt)
    {
        if (m_AddSpeed <= 0f) m_AddSpeed = MathF.Max(BoostFloor, MathF.Min(BounceMaxSpeed, MoveSpeed * m_BounceSpeedMultiply));
        MoveSpeed = m_AddSpeed;
        m_MaxSpeedBounceTime -= dt;
        if (m_MaxSpeedBounceTime > 0f) return;
        m_MaxSpeedBounceTime = 0f;
        m_AddSpeed = 0f;
        bool last = m_GetLastRoadSpeedBounce;
        m_GetMaxSpeedBounce = false;
        m_GetLastRoadSpeedBounce = false;
        Dispatch(last ? ObserverEventContent.GameResultFinish : ObserverEventContent.BounceSpeedOver, null);
    }

    // ---- way points ----

    private Vector3 FetchPoint(int index)
    {
        m_YPos -= Grivaty * Time.deltaTime;
        var p = m_WayPoints[index];
        return new Vector3(p.X + m_OffsetX, m_YPos, p.Z);
    }

    private void ForwardMoveWithWayPoints()
    {
        if (m_WayPoints == null || m_WayPoints.Count == 0) return;
        if (m_WayPointIndex >= m_WayPoints.Count) m_WayPointIndex = m_WayPoints.Count - 1;
        var target = FetchPoint(m_WayPointIndex);
        m_CurRunDir = target;
        while (CheckReachTarget(target))
        {
            // At the end of the list the last target is kept until the chain grows.
            if (m_WayPointIndex + 1 >= m_WayPoints.Count) break;
            m_WayPointIndex++;
            target = FetchPoint(m_WayPointIndex);
            if (TestWayPoint) MoveTestObj(m_WayPoints[m_WayPointIndex]);
        }
    }

    private void MoveTestObj(Vector3 point)
    {
        if (TestObj == null) TestObj = GameObject.Find("TestObj");
        if (TestObj != null) TestObj.transform.position = new Vector3(point.X, 0f, point.Z);
    }

    /// <summary>Whether the car's root is within reach of the target along z (the reach grows with the speed).</summary>
    public bool CheckReachTarget(Vector3 target)
    {
        TargetDistance = MoveSpeed < 100f ? 10f : MoveSpeed < 150f ? 20f : 30f;
        float rootZ = transform.position.Z;
        float distance = rootZ < 5f ? m_InitTargetDistance : TargetDistance;
        return target.Z <= rootZ + distance;
    }

    /// <summary>How long the root's turn towards the way point takes at the current speed.</summary>
    public float TurnTime() =>
        MoveSpeed > TurnDistanceSpeed && TurnDistanceSpeed > 0f ? LookAtTime * TurnDistanceSpeed / MoveSpeed : LookAtTime;

    private void RunWithPoints()
    {
        var root = transform;
        var pos = root.position;
        if (m_CurRunDir.Z > pos.Z)
            TurnTowards(root, new Vector3(m_CurRunDir.X, pos.Y, m_CurRunDir.Z), TurnTime(), Time.deltaTime);
        var forward = root.forward;
        var motion = new Vector3(forward.X, m_YPos, forward.Z) * FixFrame * MoveSpeed * FramesOf(Time.deltaTime);
        if (m_CharaCtrl != null && m_CharaCtrl.isActiveAndEnabled) m_CharaCtrl.Move(motion);
    }

    /// <summary>
    /// The forward step is sized for one frame at 60 a second; a frame of another length (a frame cap of 30,
    /// a 144 Hz display) steps that many sixtieths, so the car covers the same road each second.
    /// </summary>
    internal static float FramesOf(float dt) => MathF.Abs(dt - 1f / 60f) < 1e-6f ? 1f : dt * 60f;

    // ---- speed ----

    private void CheckAccelerate()
    {
        if (m_GetMaxSpeedBounce || m_GetLastRoadSpeedBounce) return;
        float a = Time.deltaTime * AccelerateMultipy;
        if (m_IsAccelerate)
        {
            if (MoveSpeed < MaxMoveSpeed) MoveSpeed += a;
            else MoveSpeed = MaxMoveSpeed;
        }
        else
        {
            if (MoveSpeed > MinMoveSpeed) MoveSpeed -= a;
            else if (MoveSpeed >= 0f && MoveSpeed < MinMoveSpeed) MoveSpeed += a;
            else if (MoveSpeed < 0f) MoveSpeed = 0.05f;
        }
        // Below cruising speed (after a hit) the car regains up to three increments a frame.
        if (MoveSpeed < MinMoveSpeed) MoveSpeed += a;
        if (MoveSpeed < MinMoveSpeed) MoveSpeed += a;
    }

    private void GetOffsetX()
    {
        float finger = m_OptionInput != null ? m_OptionInput.GetFingerPos() : 0f;
        // Keys and pad give the offset a drag would: full lock is the drag's bound.
        float steer = m_OptionInput != null ? m_OptionInput.KeyPad.Steer : 0f;
        m_OffsetX = steer != 0f
            ? steer * OffsetMax
            : Math.Clamp(finger * Time.deltaTime * GetMousePosSpeed, -OffsetMax, OffsetMax);
    }

    // ---- look target and body ----

    private void CheckDir()
    {
        if (m_LookDir == null) return;
        float dt = Time.deltaTime;
        float x = m_LookDir.localPosition.X;
        if (m_OffsetX > 0f) SetLocalX(m_LookDir, x < m_MaxX ? x + dt * ChageDirSpeed : m_MaxX);
        else if (m_OffsetX < 0f) SetLocalX(m_LookDir, x > m_MinX ? x - dt * ChageDirSpeed : m_MinX);

        // The finish animation owns the body once it has started.
        if (m_MeshObj == null || m_FinishRoad) return;
        float moveTime, turnTime;
        if (MoveSpeed > 50f) { moveTime = ChangeDirTime; turnTime = ChangeDirTime - 1f; }
        else { moveTime = ChangeDirTime * 1.5f; turnTime = ChangeDirTime; }
        var body = m_MeshObj.transform;
        SetLocalX(body, Follow(body.localPosition.X, m_LookDir.localPosition.X, dt, moveTime));
        TurnTowards(body, m_LookDir.position, turnTime, dt);
    }

    /// <summary>
    /// One frame of a follow tween restarted every frame: the ease-out curve's first step of a tween
    /// from the current value to the target over <paramref name="duration"/>; a duration of 0 lands at once.
    /// </summary>
    internal static float FollowFactor(float dt, float duration)
    {
        if (duration <= 0f) return 1f;
        float u = Math.Clamp(dt / duration, 0f, 1f);
        return u * (2f - u);
    }

    private static float Follow(float value, float target, float dt, float duration) =>
        value + (target - value) * FollowFactor(dt, duration);

    private static void TurnTowards(Transform t, Vector3 worldPoint, float duration, float dt)
    {
        var dir = worldPoint - t.position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(dir));
        t.rotation = Quaternion.Slerp(t.rotation, goal, FollowFactor(dt, duration));
    }

    private static void SetLocalX(Transform t, float x)
    {
        var p = t.localPosition;
        p.X = x;
        t.localPosition = p;
    }

    // ---- operations ----

    public void SetMeshObj(GameObject body)
    {
        m_MeshObj = body;
        var look = BaseOption.FindChild(gameObject, "LooKPos");
        m_LookDir = look != null ? look.transform : null;
        if (m_LookDir != null)
        {
            m_MinX = m_LookDir.localPosition.X - OffsetMax;
            m_MaxX = m_LookDir.localPosition.X + OffsetMax;
            m_IsTank = false;
        }
        if (body != null && body.name.Contains("Kratos")) m_IsTank = true;
    }

    /// <summary>Sets the follow flag alone (launch keeps the way points it has).</summary>
    internal void StartMoveFlag(bool follow) => m_StartMove = follow;

    public void StartMove(List<Vector3> wayPoints)
    {
        m_WayPoints = wayPoints;
        m_StartMove = true;
        if (MoveSpeed < MinMoveSpeed) MoveSpeed = MinMoveSpeed;
    }

    /// <summary>Top speed from a speed shown in the garage (the inverse of the HUD conversion).</summary>
    public void SetMaxSpeed(float maxSpeed) => MaxMoveSpeed = (maxSpeed + HudOffset - 10f) / HudSlope;

    public void SetAccelerateSpeed(float accelerate) => AccelerateMultipy = accelerate;

    /// <summary>A nitrogen boost; ignored while any boost runs.</summary>
    public void GetMaxSpeedBounce(float time, float multiply)
    {
        if (m_GetMaxSpeedBounce || m_GetLastRoadSpeedBounce) return;
        m_MaxSpeedBounceTime = time;
        m_BounceSpeedMultiply = multiply;
        m_GetMaxSpeedBounce = true;
    }

    /// <summary>The final boost; replaces a running nitrogen boost and keeps its speed.</summary>
    public void GetLastMaxSpeedBounce(float time, float multiply)
    {
        if (m_GetLastRoadSpeedBounce) return;
        m_MaxSpeedBounceTime = time;
        m_BounceSpeedMultiply = multiply;
        m_GetMaxSpeedBounce = false;
        m_GetLastRoadSpeedBounce = true;
        m_GetLastSpeedBounce = true;
    }

    public void ObstacleCollider() => MoveSpeed = 0f;

    public void BombCollider()
    {
        MoveSpeed = 0f;
        LaunchCar = false;
        m_StartMove = false;
        Grivaty = 0f;
        var root = transform;
        root.DOMove(root.position + new Vector3(0f, 0f, -10f) + new Vector3(0f, 3f, 0f), 1.5f);
        root.DORotate(new Vector3(180f, 180f, 180f), 1.5f);
    }

    public void CarFinishRoad()
    {
        m_FinishRoad = true;
        if (m_LookDir != null) SetLocalX(m_LookDir, 0f);
        if (m_MeshObj == null) return;
        var body = m_MeshObj.transform;
        if (m_LookDir != null)
        {
            body.DOLocalMoveX(m_LookDir.localPosition.X, ChangeDirTime);
            body.DOLookAt(m_LookDir.position, ChangeDirTime - 1f);
        }
        Timer.Register(0.4f, () =>
        {
            if (m_MeshObj == null) return;
            var b = m_MeshObj.transform;
            b.DOLocalMoveZ(5f, 1f);
            b.DOLocalRotate(new Vector3(0f, 145f, 0f), 1.5f);
            Tweens.Sequence()
                .Append(b.DOLocalMoveZ(5f, 1f))
                .Append(b.DOLocalRotate(new Vector3(0f, 135f, 0f), 1.5f))
                .SetAutoKill(false);
        });
    }

    public void ResetPos()
    {
        var root = transform;
        var p = root.position;
        // Back on the road surface below (the bomb threw the car up), not at a height of the showroom.
        root.position = new Vector3(p.X, SurfaceBelow(p, out float y) ? y : m_InitPos.Y, p.Z);
        if (m_MeshObj != null)
        {
            m_MeshObj.transform.localPosition = Vector3.Zero;
            m_MeshObj.transform.localEulerAngles = Vector3.Zero;
        }
        if (m_LookDir != null) SetLocalX(m_LookDir, 0f);
    }

    /// <summary>The height of the first solid surface below <paramref name="at"/> that is not part of the car.</summary>
    private bool SurfaceBelow(Vector3 at, out float y)
    {
        var origin = new Vector3(at.X, at.Y + 20f, at.Z);
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, 200f)) break;
            var t = hit.collider != null ? hit.collider.transform : null;
            if (t == null || !t.IsChildOf(transform))
            {
                y = hit.point.Y;
                return true;
            }
            // Past the car's own collider, and look again.
            float below = MathF.Min(hit.point.Y, hit.collider.bounds.min.Y) - 0.01f;
            origin = new Vector3(at.X, below, at.Z);
        }
        y = 0f;
        return false;
    }

    public Vector3 GetPlayerPos() => m_MeshObj != null ? m_MeshObj.transform.position : transform.position;

    // ---- exhausts ----

    private ParticleSystem FindGas(string name) => BaseOption.FindChild<ParticleSystem>(gameObject, name);

    public void LaunchNomalGas(bool enable)
    {
        if (m_IsTank)
        {
            if (!FindTankGas()) return;
            if (enable) Play(m_NormalGas); else Stop(m_NormalGas);
            Stop(m_SpecialGas1);
            Stop(m_SpecialGas2);
            return;
        }
        FindGases();
        if (m_NormalGas != null)
        {
            if (enable) Play(m_NormalGas); else Stop(m_NormalGas);
        }
        else if (m_NormalGas1 != null)
        {
            if (enable)
            {
                Stop(m_SpecialGas1); Stop(m_SpecialGas2);
                Play(m_NormalGas1); Play(m_NormalGas2);
            }
            else
            {
                Stop(m_NormalGas1); Stop(m_NormalGas2);
            }
        }
    }

    public void LaunchSpecialGas(bool enable)
    {
        if (m_IsTank)
        {
            if (!FindTankGas()) return;
            if (enable)
            {
                Stop(m_NormalGas);
                Play(m_SpecialGas1); Play(m_SpecialGas2);
            }
            else
            {
                Stop(m_SpecialGas1); Stop(m_SpecialGas2);
            }
            return;
        }
        FindGases();
        if (m_NormalGas != null)
        {
            if (enable) { Stop(m_NormalGas); Play(m_SpecialGas); }
            else if (m_SpecialGas != null) Stop(m_SpecialGas);
        }
        else if (m_NormalGas1 != null)
        {
            if (enable)
            {
                Play(m_SpecialGas1); Play(m_SpecialGas2);
                Stop(m_NormalGas1); Stop(m_NormalGas2);
            }
            else if (m_SpecialGas1 != null)
            {
                Stop(m_SpecialGas1); Stop(m_SpecialGas2);
            }
        }
    }

    // A tank body is looked up afresh on every call: its body may have been swapped.
    private bool FindTankGas()
    {
        m_NormalGas = FindGas("NormalGas");
        m_SpecialGas1 = FindGas("SpecialGas1");
        m_SpecialGas2 = FindGas("SpecialGas2");
        return m_NormalGas != null;
    }

    private void FindGases()
    {
        if (m_NormalGas != null) return;
        m_NormalGas = FindGas("NormalGas");
        m_SpecialGas = FindGas("SpecialGas");
        if (m_NormalGas != null) return;
        m_NormalGas1 = FindGas("NormalGas1");
        m_NormalGas2 = FindGas("NormalGas2");
        m_SpecialGas1 = FindGas("SpecialGas1");
        m_SpecialGas2 = FindGas("SpecialGas2");
    }

    private static void Play(ParticleSystem ps) { if (ps != null) ps.Play(); }

    private static void Stop(ParticleSystem ps) { if (ps != null) ps.Stop(); }

    private static void Dispatch(ObserverEventContent kind, object parameter) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, kind, parameter);
}
