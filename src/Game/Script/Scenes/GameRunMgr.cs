/*
 * Drives one run from start to payout. GetMemberReference must come first: it finds the
 * controllers that OnInit, OnUpdate and the handlers use, then registers the handlers. From there
 * bus events carry the control: a handler reads the event's payload and passes it to the car,
 * road, camera or HUD controller. A bomb sets IsOver, the finish sets m_Won, and both fix the
 * distance and open their window through a timer. The payout comes back as an event, passes Settle
 * once, is saved, and the start scene is entered. ReviveMethod is the way back from a bomb.
 */
namespace NitroLane;

/// <summary>
/// Manager of the run scene. It wires the run's controllers together through the event bus, applies the hit
/// rules, turns the end of the run time into the final boost, ends the run in a win or a fail, and settles
/// the coins the result windows pay before going back to the start scene.
/// </summary>
public class GameRunMgr : AbstractMgrBase
{
    /// <summary>
    /// Count shown before a revived run starts; at zero or below the HUD goes through NoWaitRun
    /// instead. ReviveMethod writes 3 here each time, so another value set beforehand does not
    /// last.
    /// </summary>
    public int WaitRunTime = 3;
    public bool IsRestartGame;
    /// <summary>
    /// Set by a bomb that ends the run and cleared by a revive. A win leaves it alone and sets
    /// m_Won instead.
    /// </summary>
    public bool IsOver;
    public bool ShowRecord;
    /// <summary>
    /// Latch for the last-seconds countdown: set at the first report below 5 seconds, so later
    /// reports do not start the count again.
    /// </summary>
    public bool LastFinishRoad;
    public int SpliteMission = 1;
    /// <summary>
    /// Remaining run time below which RoadSpawnMethod asks for the straight road instead of an
    /// ordinary one.
    /// </summary>
    public float StraightTime = 15f;

    /// <summary>The straight road spawned in the last seconds of a run.</summary>
    public int StraightRoadId = 8;
    /// <summary>
    /// Length and speed factor of the boost that CompleteTimeMethod starts when the run time is up.
    /// </summary>
    public float FinalBoostTime = 10f;
    public float FinalBoostMultiply = 1.5f;
    public float FailWindowDelay = 2f;
    /// <summary>
    /// This delay and the two below it count from the finish event, not from one another: the car
    /// stops at 0.3 s, the prop card comes at 4 s and the result at 7.3 s. The card therefore has
    /// 3.3 s before the result; keep the order when changing them.
    /// </summary>
    public float FinishStopDelay = 0.3f;
    public float PropCardDelay = 4f;
    public float ResultDelay = 7.3f;

    private UIGameRunCtrl m_UICtrl;
    private PlayerCtrl m_PlayerCtrl;
    private RoadChangeCtrl m_RoadChangeCtrl;
    private CameraCtrl m_CameraCtrl;

    // A run is settled once: a second collect press (or a late video reward) must not pay again.
    private bool m_Settled;
    // The run is won: nothing on the road counts any more, and no launch puts the car back on the road.
    private bool m_Won;
    /// <summary>
    /// Distance at the bomb or the finish. A negative value means it is not fixed and the HUD
    /// follows the car, so 0 still counts as a fixed distance.
    /// </summary>
    private float m_FixedDistance = -1f;

    public UIGameRunCtrl UICtrl => m_UICtrl;
    public PlayerCtrl PlayerCtrl => m_PlayerCtrl;
    public RoadChangeCtrl RoadChangeCtrl => m_RoadChangeCtrl;
    public CameraCtrl CameraCtrl => m_CameraCtrl;
    public bool Settled => m_Settled;
    /// <summary>
    /// Settling needs the run's result or fail window on screen (not closing), or the pause window the player
    /// leaves the run from: a revived run takes no payout until it has ended again in its own window.
    /// </summary>
    public bool CanSettle => !m_Settled && m_UICtrl != null
        && (Showing(m_UICtrl.ResultWindow) || Showing(m_UICtrl.FailWindow) || LeavingFromPause());

    /// <summary>
    /// A closing window can still be active in the hierarchy, so the active state alone would let a
    /// press during the closing count as a payout.
    /// </summary>
    private static bool Showing(UIOpenWindowsBase w) => w != null && w.gameObject.activeInHierarchy && !UIViewMgr.Instance.IsClosing(w);

    // Leaving lets the pause go first, so its window may already be closing.
    private static bool LeavingFromPause()
    {
        // Unlike Showing, this accepts a window that is closing, as long as its object is still
        // active.
        var w = UIViewMgr.Instance.GetWindow(GameTags.UIPauseWindow);
        return w != null && w.gameObject.activeInHierarchy;
    }
    public bool Won => m_Won;

    /// <summary>
    /// The controllers are looked up before Register because most handlers use them without a null
    /// test; an event arriving earlier would throw.
    /// </summary>
    public override void GetMemberReference()
    {
        SceneDontDesObjCheck.Instance.EnableDontSaveObj(true);
        var ctrls = GameObject.Find(GameTags.GameRunCtrls);
        m_UICtrl = BaseOption.FindChild<UIGameRunCtrl>(ctrls, "UICtrl");
        m_PlayerCtrl = BaseOption.FindChild<PlayerCtrl>(ctrls, "PlayerCtrl");
        m_RoadChangeCtrl = BaseOption.FindChild<RoadChangeCtrl>(ctrls, "RoadChangeCtrl");
        m_CameraCtrl = BaseOption.FindChild<CameraCtrl>(ctrls, "GameRunCameraCtrl");
        Register();
    }

    // The bus registrations made with Listen leave with the base.
    public override void DestroySelf() { }

    /// <summary>
    /// Events this class sends itself also come back through this table: the LaunchCar sent by
    /// CheckGameWait ends in LaunchCarMethod. A payload is an untyped object, so the sender and the
    /// handler must agree on its type.
    /// </summary>
    private void Register()
    {
        void On(ObserverEventType type, ObserverEventContent kind, OnActionHandler handler) => Listen(type, kind, handler);
        const ObserverEventType P = ObserverEventType.PlayerCtrlEvent;
        const ObserverEventType S = ObserverEventType.SceneActEvent;
        On(P, ObserverEventContent.PlayerRotate, PlayerRotateMethod);
        On(P, ObserverEventContent.RoadSpawn, RoadSpawnMethod);
        On(P, ObserverEventContent.RoadDespawn, RoadDespawnMethod);
        On(P, ObserverEventContent.AddWayPoints, AddWayPointsMethod);
        On(P, ObserverEventContent.PlaneSpawn, PlaneSpawnMethod);
        On(P, ObserverEventContent.PlaneDespawn, PlaneDespawnMethod);
        On(P, ObserverEventContent.ObjCollider, ObjColliderMethod);
        On(S, ObserverEventContent.OpenWindowUI, OpenWindowMethod);
        On(S, ObserverEventContent.CloseWindowUI, CloseWindowMethod);
        On(P, ObserverEventContent.FinishFirstPlay, FinishFirstPlayMethod);
        On(P, ObserverEventContent.CompleteTime, CompleteTimeMethod);
        On(P, ObserverEventContent.RunCompleteRet, RunCompleteRetMethod);
        On(P, ObserverEventContent.LaunchCar, LaunchCarMethod);
        On(P, ObserverEventContent.GetSpeed, GetSpeedMethod);
        On(P, ObserverEventContent.GetRemainderTime, GetRemainderTimeMethod);
        On(P, ObserverEventContent.RunFail, RunFailMethod);
        On(P, ObserverEventContent.Revive, ReviveMethod);
        On(P, ObserverEventContent.NoInvicible, NoInvicibleMethod);
        On(P, ObserverEventContent.GameResultFinish, GameResultFinishMethod);
        On(P, ObserverEventContent.EffectDespawn, EffectDespawnMethod);
        On(P, ObserverEventContent.BounceSpeedOver, BounceSpeedOverMethod);
    }

    /// <summary>
    /// The car is spawned before CheckGameWait, which may ask for its launch at once. The record is
    /// read here and not changed, so the HUD and the start statistics show the same mission.
    /// </summary>
    public override void OnInit()
    {
        var record = UserPeresistData.Instance.GetUserResource();
        m_PlayerCtrl.SpawnPlayer();
        CheckRecordShow(record);
        SceneMgrMaster.Instance.CloseLoader();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.SetBgClear, null);
        m_RoadChangeCtrl.SetActionProperty();
        m_UICtrl.SetDataProperty(record);
        CheckGameWait();
        m_UICtrl.ShowNewPlayerTip(CheckFirstGame());
        Log.Info($"run: start of mission {record.CurrentMission}");
        BaseOption.SetRecord(GameTags.GameStartRecord, new Dictionary<string, string> { [GameTags.RecordParamMission] = record.CurrentMission.ToString() });
        BaseOption.SetRecord(GameTags.GameCarUse, new Dictionary<string, string> { [GameTags.RecordParamCarId] = record.CurrentCar.ToString() });
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (ShowRecord)
        {
            // Once a bomb or the win has fixed the run's distance, the HUD shows that number, the one the
            // result windows pay for (the car itself is still thrown back or rolled forward).
            float d = m_FixedDistance >= 0f ? m_FixedDistance : m_PlayerCtrl.GetPlayerMoveDistance();
            // A car that stands behind its starting point gives a negative distance; the HUD shows
            // 0 then.
            if (d < 0f) d = 0f;
            m_UICtrl.SetRecordVal(d, m_PlayerCtrl.IsInvicible);
            m_UICtrl.SetRunDistance((int)d);
        }
    }

    /// <summary>
    /// A missing key reads as 0, so a new player counts as being on the first game until
    /// FinishFirstPlayMethod stores 1.
    /// </summary>
    public bool CheckFirstGame() => PlayerPrefs.GetInt(GameTags.FirstPlayGameTag, 0) <= 0;

    /// <summary>The next run shows the tutorial again (a debugging aid: the flag --reset-tutorial, not a key).</summary>
    public static void ResetFirstPlayer() => PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 0);

    /// <summary>
    /// With no best distance yet there is nothing to compare with: the slider stays off, and
    /// OnUpdate skips its distance display for the same reason.
    /// </summary>
    public void CheckRecordShow(UserResourceEntity record)
    {
        ShowRecord = record.BestRecord > 0;
        m_UICtrl.CheckShowRecordSlider(ShowRecord, record.BestRecord);
    }

    /// <summary>
    /// Chooses how the car gets going. A revived run gets the countdown; a new one shows the
    /// mission and launches at once, except on the first game, where the launch has to come from a
    /// later LaunchCar event.
    /// </summary>
    public void CheckGameWait()
    {
        if (IsRestartGame)
        {
            if (WaitRunTime > 0) m_UICtrl.ShowTimeCount(WaitRunTime);
            else m_UICtrl.NoWaitRun();
            return;
        }
        m_UICtrl.ShowMission(1, UserPeresistData.Instance.GetUserResource().CurrentMission);
        if (!CheckFirstGame()) DispatchPlayer(ObserverEventContent.LaunchCar, null);
    }

    /// <summary>
    /// Starts a boost on sound, car, HUD, camera and exhaust together. NoInvicibleMethod takes back
    /// the blur and the special gas, and BounceSpeedOverMethod the sound, so an effect added here
    /// needs its end there.
    /// </summary>
    public void BounceSpeedUse(float bounceTime, float maxSpeedMultipy)
    {
        AudioBackgroundMgr.Instance.Play(GameTags.BounceSpeedAudio);
        m_PlayerCtrl.GetLastRoadMaxSpeedBounce(bounceTime, maxSpeedMultipy);
        m_UICtrl.ShowNitrogenUse(bounceTime);
        m_CameraCtrl.ShowMotionBlur(true);
        m_PlayerCtrl.LaunchSpecialGas(true);
    }

    private void PlayerRotateMethod(object p) => m_PlayerCtrl.StartRotate();

    private void RoadSpawnMethod(object p)
    {
        float speed = m_PlayerCtrl.GetCurSpeed();
        int mission = UserPeresistData.Instance.GetUserResource().CurrentMission;
        // The comparison is strict: with 14.9 s left the straight road is spawned, with exactly 15
        // s still an ordinary one. Both calls get the current speed and mission.
        if (m_UICtrl.GetRemainTime() < StraightTime) m_RoadChangeCtrl.SpawnStraightRoad(StraightRoadId, speed, mission, SpliteMission);
        else m_RoadChangeCtrl.SpawnNewRoad(speed, mission, SpliteMission);
    }

    private void RoadDespawnMethod(object p) => m_RoadChangeCtrl.DespawnRoad();

    /// <summary>
    /// The new points go to the road controller first, and the car is then given that controller's
    /// MoveWayPoints, not the event's own list. Reversing the two steps would start the move before
    /// the new points were handed over.
    /// </summary>
    private void AddWayPointsMethod(object p)
    {
        m_RoadChangeCtrl.AddWayPoints(p as List<Vector3>);
        m_PlayerCtrl.StartMove(m_RoadChangeCtrl.MoveWayPoints);
    }

    private void PlaneSpawnMethod(object p) => m_RoadChangeCtrl.SpawnNewPlane();

    private void PlaneDespawnMethod(object p) => m_RoadChangeCtrl.DespawnPlane();

    private void OpenWindowMethod(object p) => m_UICtrl.OpenUIWindow(GameTags.GameRunEffectCanvas, (string)p, true);

    private void CloseWindowMethod(object p) => m_UICtrl.OpenUIWindow(GameTags.GameRunEffectCanvas, (string)p, false);

    private void FinishFirstPlayMethod(object p) => PlayerPrefs.SetInt(GameTags.FirstPlayGameTag, 1);

    private void CompleteTimeMethod(object p) => BounceSpeedUse(FinalBoostTime, FinalBoostMultiply);

    private void LaunchCarMethod(object p)
    {
        // The last-seconds countdown's launch step can come after the finish: the finished car stays put and dark.
        if (!m_Won)
        {
            m_PlayerCtrl.LaunchCar();
            m_PlayerCtrl.LaunchNomalGas(true);
        }
        PlayDrivingLoop();
    }

    // After the finish the boost loop plays on to the result: nothing switches back to driving.
    private void PlayDrivingLoop()
    {
        if (!m_Won) AudioBackgroundMgr.Instance.Play(GameTags.CBCarMoveAudio);
    }

    private void GetSpeedMethod(object p)
    {
        // The pattern matches a boxed float only; an int or a null payload is ignored without an
        // error.
        if (p is float speed) m_UICtrl.SetSpeed(speed, m_PlayerCtrl.IsInvicible);
    }

    private void GetRemainderTimeMethod(object p)
    {
        if (p is not float seconds) return;
        // The countdown starts at the first report under 5 seconds: 5.0 does not start it, 4.98
        // does. The remaining time goes to the HUD on each report, whether or not the countdown
        // has started.
        if (seconds < 5f)
        {
            if (!LastFinishRoad) m_UICtrl.ShowLastTimeCount(UIGameRunCtrl.LastCountSeconds);
            LastFinishRoad = true;
        }
        m_UICtrl.SetRemainderTime(seconds);
    }

    /// <summary>
    /// Ends a boost. Normal gas returns only while the run is not won, since the finish has
    /// switched it off for good. Clearing IsInvicible makes bombs end the run again and lets
    /// bottles be picked up again.
    /// </summary>
    private void NoInvicibleMethod(object p)
    {
        if (!m_Won) m_PlayerCtrl.LaunchNomalGas(true);
        m_PlayerCtrl.LaunchSpecialGas(false);
        m_PlayerCtrl.IsInvicible = false;
        m_CameraCtrl.ShowMotionBlur(false);
    }

    private void EffectDespawnMethod(object p)
    {
        // The pool name must match the one SpawnEffect uses. Bomb effects are created under it
        // too, so they are returned here as well.
        if (p is GameObject go) GameObjPool.Instance.DestroyObj(go, PoolName.HitEffect);
    }

    private void BounceSpeedOverMethod(object p) => PlayDrivingLoop();

    // ---- hits ----

    private void ObjColliderMethod(object p)
    {
        // Once the run is won its distance is fixed: nothing the car still touches counts.
        if (m_Won || p is not Dictionary<string, object> hit) return;
        // A missing key leaves its variable null. Without a transform the hit is dropped; a null
        // or unlisted tag falls through the switch and does nothing.
        hit.TryGetValue(ColliderSensor.ColliderTagKey, out var tagObj);
        hit.TryGetValue(ColliderSensor.ColliderTranKey, out var tranObj);
        var t = tranObj as Transform;
        if (t == null) return;
        switch (tagObj as string)
        {
            case GameTags.ObstacleCarTag: HitObstacleCar(t); break;
            case GameTags.BounceCoinTag: HitCoin(t); break;
            case GameTags.BounceTimerTag: HitTimer(t); break;
            case GameTags.BounceNitrogenTag: HitNitrogen(t); break;
            case GameTags.ObstacleRoadBlockTag: HitRoadBlock(t); break;
            case GameTags.BombTag: HitBomb(t); break;
        }
    }

    private void HitObstacleCar(Transform t)
    {
        m_PlayerCtrl.ObstacleCollider();
        SpawnEffect(GameTags.HitEffect, t);
        AudioEffectMgr.Instance.PlayShock(HapticTypes.MediumImpact);
        PlaySound(GameTags.AudioObstaclCar);
        // The collider sits two levels below the object with the ObstacleCtrl. Pickups are looked
        // up one level above their collider and a road block on the collider itself, so changing a
        // prefab's nesting breaks its lookup. A missing level gives null, and the car still reacts
        // to the hit.
        var obstacle = t.parent != null ? t.parent.parent : null;
        var ctrl = obstacle != null ? obstacle.GetComponent<ObstacleCtrl>() : null;
        ctrl?.ColliderFly(m_PlayerCtrl.GetPlayerPos());
        m_PlayerCtrl.ObstacleCollider();
    }

    private void HitCoin(Transform t)
    {
        SpawnEffect(GameTags.HitEffect, t);
        PlaySound(GameTags.AudioBounceCoin);
        t.gameObject.SetActive(false);
        var coin = t.parent != null ? t.parent.GetComponent<CoinBounceCtrl>() : null;
        var record = UserPeresistData.Instance.GetUserResource();
        // The coin goes into the record in memory and the HUD is refreshed from it. No save is
        // asked for here; the bomb, the result and the settlement ask for one.
        if (coin != null) UserPeresistData.Instance.AddCoin(coin.BounceCoinCount);
        m_UICtrl.SetDataProperty(record);
    }

    private void HitTimer(Transform t)
    {
        SpawnEffect(GameTags.HitEffect, t);
        var timer = t.parent != null ? t.parent.GetComponent<TimerBounceCtrl>() : null;
        if (timer != null) m_PlayerCtrl.GetTimeBounce(timer.BounceTimer);
        PlaySound(GameTags.AudioTimeBounce);
        t.gameObject.SetActive(false);
    }

    private void HitNitrogen(Transform t)
    {
        // During a boost the bottle is left untouched: it is not hidden, makes no sound and does
        // not lengthen the boost.
        if (m_PlayerCtrl.IsInvicible) return;
        SpawnEffect(GameTags.HitEffect, t);
        AudioBackgroundMgr.Instance.Play(GameTags.BounceSpeedAudio);
        var bottle = t.parent != null ? t.parent.GetComponent<NitrogenBounceCtrl>() : null;
        if (bottle != null)
        {
            // Length and factor come from the bottle, so bottles can differ. Without a
            // NitrogenBounceCtrl there is no speed gain, but the sound, the blur and the special
            // gas still start.
            m_PlayerCtrl.GetMaxSpeedBounce(bottle.BounceTimer, bottle.MaxSpeedMultipy);
            m_UICtrl.ShowNitrogenUse(bottle.BounceTimer);
        }
        m_CameraCtrl.ShowMotionBlur(true);
        t.gameObject.SetActive(false);
        m_PlayerCtrl.LaunchSpecialGas(true);
    }

    private void HitRoadBlock(Transform t)
    {
        SpawnEffect(GameTags.HitEffect, t);
        AudioEffectMgr.Instance.PlayShock(HapticTypes.LightImpact);
        PlaySound(GameTags.AudioRoadBlock);
        t.GetComponent<ObstacleCtrl>()?.ColliderFly(m_PlayerCtrl.GetPlayerPos());
        m_PlayerCtrl.ObstacleCollider();
    }

    private void HitBomb(Transform t)
    {
        // The car can touch another bomb during the delay before the fail window; without this
        // test a second timer would open the window again.
        if (IsOver) return;
        SpawnEffect(GameTags.BombEffect, t);
        t.gameObject.SetActive(false);
        AudioEffectMgr.Instance.PlayShock(HapticTypes.HeavyImpact);
        PlaySound(GameTags.AudioBombExplore);
        // A boosted car sets the bomb off and removes it, but the run goes on; the steps below are
        // for a car that can be stopped.
        if (m_PlayerCtrl.IsInvicible) return;
        // The track ends rather than running on muted: a revive starts the driving loop again, and nothing of
        // the run is left to sound on the start screen.
        AudioBackgroundMgr.Instance.StopTrack();
        m_PlayerCtrl.BombCollider();
        m_CameraCtrl.StopCamera();
        // Stops the last-seconds countdown, which may be running if the bomb was hit with under 5
        // seconds left.
        m_UICtrl.StopLastCount();
        IsOver = true;
        float distance = m_PlayerCtrl.GetPlayerMoveDistance();
        m_FixedDistance = distance;
        float coinUp = m_PlayerCtrl.GetMaxCoinUp();
        UserPeresistData.Instance.SaveToJson();
        // The distance and the coin factor are captured now, so the window pays for the state at
        // the bomb even if the car moves during the delay.
        Timer.Register(FailWindowDelay, () => m_UICtrl.ShowFail(distance, coinUp), autoDestroyOwner: this);
    }

    /// <summary>
    /// Loads the effect as a template and takes the instance from the pool. The position is set
    /// before Spawn so that the effect starts at the hit. A missing template or instance only costs
    /// the effect; the hit itself still counts.
    /// </summary>
    private void SpawnEffect(string path, Transform at)
    {
        var template = ResourcesMgr.Instance.Load(path, true, false);
        if (template == null) return;
        var effect = GameObjPool.Instance.CreateObj(template, PoolName.HitEffect, null);
        if (effect == null) return;
        effect.transform.position = at.position;
        effect.GetComponent<EffectCtrl>()?.Spawn();
    }

    // ---- the end of a run ----

    private void GameResultFinishMethod(object p)
    {
        // A second finish event would register the timers again and so raise the mission twice;
        // m_Won is set before anything else for that reason.
        if (m_Won) return;
        m_Won = true;
        m_PlayerCtrl.LaunchNomalGas(false);
        m_PlayerCtrl.LaunchSpecialGas(false);
        var record = UserPeresistData.Instance.GetUserResource();
        // Distance, coin factor and prop are read before CarFinishRoad moves the car on, and the
        // timers carry these values. The prop is drawn for the mission just driven, because
        // ShowResult raises the number only later.
        float distance = m_PlayerCtrl.GetPlayerMoveDistance();
        m_FixedDistance = distance;
        float coinUp = m_PlayerCtrl.GetMaxCoinUp();
        var prop = LocalDataMgr.Instance.GetMissionProp(record.CurrentMission);
        m_PlayerCtrl.CarFinishRoad();
        Timer.Register(FinishStopDelay, () =>
        {
            m_PlayerCtrl.StopMove();
            m_CameraCtrl.FinishCamera();
        }, autoDestroyOwner: this);
        // No prop drawn: no card and no gift; the result still opens.
        if (prop != null) Timer.Register(PropCardDelay, () => ShowPropCard(prop), autoDestroyOwner: this);
        Timer.Register(ResultDelay, () => ShowResult(distance, coinUp, prop), autoDestroyOwner: this);
    }

    /// <summary>
    /// Shows the gift box one unit above the car and the card that presents the prop. Either may
    /// fail to load: without the box the card opens at the centre, without the card the box stands
    /// alone. The prop joins the record in ShowResult, not here.
    /// </summary>
    private void ShowPropCard(PropEntity prop)
    {
        var box = ResourcesMgr.Instance.Load(GameTags.BounceEffect, true, true);
        if (box != null) box.transform.position = m_PlayerCtrl.GetPlayerPos() + new Vector3(0f, 1f, 0f);
        var card = ResourcesMgr.Instance.Load(GameTags.UIPropBounceWindow, true, true);
        if (card == null) return;
        var canvas = BaseOption.GetCanvas(GameTags.GameRunEffectCanvas);
        card.transform.SetParent(canvas != null ? canvas.transform : null, false);
        var marker = box != null ? BaseOption.FindChild(box, "BounceUIPos") : null;
        var pos = Vector2.Zero;
        // A marker behind the finish camera has no place on screen: the card then rests at the centre.
        var cam = Camera.main;
        // WorldToScreenPoint gives the distance in front of the camera as Z, so zero or less means
        // the marker is not in view.
        if (marker != null && cam != null && cam.WorldToScreenPoint(marker.transform.position).Z > 0f)
            pos = BaseOption.ChangeModelPosToUIPos(marker.transform.position, GameTags.GameRunCanvas);
        var view = card.GetComponent<UIBouncePropWindow>();
        if (view == null) return;
        view.PlayAnim(new Vector3(pos.X, pos.Y, 0f));
        view.SetPropData(prop);
    }

    private void ShowResult(float distance, float coinUp, PropEntity prop)
    {
        AudioBackgroundMgr.Instance.StopTrack();
        PlaySound(GameTags.AudioSuccessResult);
        // The window is filled before the record changes, so whatever it reads there is still the
        // old mission and the old best.
        m_UICtrl.ShowResult(distance, coinUp, prop);
        var record = UserPeresistData.Instance.GetUserResource();
        record.CurrentMission += 1;
        // The cast drops the fraction: 812.9 m counts as 812 and does not beat a best of 812,
        // while 813.0 does.
        if ((int)distance > record.BestRecord) record.BestRecord = (int)distance;
        if (prop != null) UserPeresistData.Instance.AddOwnProp(prop);
        // Mission, best distance and prop are saved before the player collects; only the payout
        // still waits for RunCompleteRetMethod.
        UserPeresistData.Instance.SaveToJson();
    }

    /// <summary>The car's driven run time, the clock that only runs while it is launched.</summary>
    private float DrivenTime => m_PlayerCtrl != null && m_PlayerCtrl.PlayerBeha != null ? m_PlayerCtrl.PlayerBeha.MoveTime : 0f;

    /// <summary>
    /// Gate in front of both payouts. A payload that is not an int is refused without a log line,
    /// and a refusal for any other reason is logged. The coins are handed out even on a refusal, so
    /// callers must go by the return value.
    /// </summary>
    private bool Settle(object p, string how, out int coins)
    {
        coins = p is int c ? c : 0;
        if (p is not int) return false;
        if (!CanSettle)
        {
            Log.Info($"run: settlement refused ({how}, {coins} coins): {(m_Settled ? "already settled" : "no result or fail window is up")}");
            return false;
        }
        // Set before the caller pays, so a second event finds CanSettle false and adds nothing.
        m_Settled = true;
        Log.Info(FormattableString.Invariant($"run: settled ({how}), {coins} coins, after {DrivenTime:F2} s of driving"));
        return true;
    }

    /// <summary>
    /// Payout after collecting: the coins are added and saved before the scene change begins. Best
    /// distance and mission are not touched, since ShowResult has stored them.
    /// </summary>
    private void RunCompleteRetMethod(object p)
    {
        if (!Settle(p, "collected", out int coins)) return;
        var data = UserPeresistData.Instance;
        var record = data.GetUserResource();
        data.AddCoin(coins);
        data.SaveToJson();
        Log.Info($"run: balance {record.CoinCount} saved");
        BaseOption.SetRecord(GameTags.GameSuccessRecord, new Dictionary<string, string> { [GameTags.RecordParamMission] = record.CurrentMission.ToString() });
        LeaveRun();
    }

    private void RunFailMethod(object p)
    {
        if (!Settle(p, "failed", out int coins)) return;
        var data = UserPeresistData.Instance;
        var record = data.GetUserResource();
        data.AddCoin(coins);
        int distance = (int)m_PlayerCtrl.GetPlayerMoveDistance();
        // ShowResult does not run on this path, so the best distance is raised here, ahead of the
        // one save that stores it with the coins. The mission number stays, and the player drives
        // the same mission again.
        if (distance > record.BestRecord) record.BestRecord = distance;
        data.SaveToJson();
        Log.Info($"run: balance {record.CoinCount} saved");
        BaseOption.SetRecord(GameTags.GameFailRecord, new Dictionary<string, string> { [GameTags.RecordParamMission] = record.CurrentMission.ToString() });
        GameObjPool.Instance.ClearPool();
        SceneDontDesObjCheck.Instance.Clear();
        m_PlayerCtrl.LaunchNomalGas(false);
        EnterStartScene();
    }

    private void LeaveRun()
    {
        // The pooled objects and the objects kept across scenes are cleared before the start scene
        // is asked for, so they do not go along with it.
        GameObjPool.Instance.ClearPool();
        SceneDontDesObjCheck.Instance.Clear();
        EnterStartScene();
    }

    private static void EnterStartScene()
    {
        // Whatever way the run is left, its music stays behind.
        AudioBackgroundMgr.Instance.StopTrack();
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameStart);
    }

    private void ReviveMethod(object p)
    {
        // Only a run ended by a bomb can be revived, once per bomb.
        if (m_Settled || !IsOver) return;
        Log.Info(FormattableString.Invariant($"run: revived after {DrivenTime:F2} s of driving"));
        // Both values must be set before CheckGameWait: they send it into the countdown branch,
        // whereas a false IsRestartGame would show the mission and could launch the car at once.
        WaitRunTime = 3;
        IsRestartGame = true;
        IsOver = false;
        CheckGameWait();
        m_PlayerCtrl.ResetCarPos();
        m_CameraCtrl.ResumeCamera();
        // Back to the unset value, so the HUD follows the car again instead of showing the
        // distance at the bomb.
        m_FixedDistance = -1f;
        BaseOption.SetRecord(GameTags.GameReviveRecord, null);
    }

    private static void PlaySound(string path) => AudioEffectMgr.Instance.Play(path, Vector3.Zero, false);

    private static void DispatchPlayer(ObserverEventContent kind, object p) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, kind, p);
}
