namespace NitroLane;

/// <summary>
/// Manager of the start scene: builds the current car in the showroom under the camera rig, applies the sound
/// and vibration settings, shows the two badges and starts a run.
/// </summary>
public class GameStartMgr : AbstractMgrBase
{
    private UIGameStartCtrl m_UICtrl;
    private GameStartCameraCtrl m_CameraCtrl;
    private GameStartEnvCtrl m_EnvCtrl;

    /// <summary>Seconds the loading screen stays up after the scene has started.</summary>
    public float CloseLoaderDelay = 1f;
    /// <summary>Seconds from the tap to the request of the run scene.</summary>
    public float EnterRunDelay = 2f;

    public UIGameStartCtrl UICtrl => m_UICtrl;
    public GameStartCameraCtrl CameraCtrl => m_CameraCtrl;
    public GameStartEnvCtrl EnvCtrl => m_EnvCtrl;

    public override void GetMemberReference()
    {
        SceneDontDesObjCheck.Instance.EnableDontSaveObj(true);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, OpenWindowMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, CloseWindowMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.EnterGameRun, EnterGameRunMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseAudio, CloseAudioMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseShock, CloseShockMethod);
        var ctrls = GameObject.Find(GameTags.GameStartCtrls);
        m_UICtrl = BaseOption.FindChild<UIGameStartCtrl>(ctrls, "UICtrl");
        m_CameraCtrl = BaseOption.FindChild<GameStartCameraCtrl>(ctrls, "GameStartCameraCtrl");
        m_EnvCtrl = BaseOption.FindChild<GameStartEnvCtrl>(ctrls, "GameStartEnvCtrl");
    }

    public override void OnInit()
    {
        LoadLocalData();
        var record = UserPeresistData.Instance.GetUserResource();
        var car = LocalDataMgr.Instance.GetCarWithId(record.CurrentCar);
        var carObj = m_EnvCtrl.SpawnCar(car);
        m_CameraCtrl.LookAt(carObj);
        ShowUpLevelEnable();
        CheckNewProp();
        StartCoroutine(WaitCloseLoader());
        CheckAudioAndShockSetting();
    }

    // The bus registrations made with Listen leave with the base.
    public override void DestroySelf() { }

    private void OpenWindowMethod(object parameter) => m_UICtrl.OpenUIWindow(GameTags.GameStartCanvas, (string)parameter, true);

    private void CloseWindowMethod(object parameter) => m_UICtrl.OpenUIWindow(GameTags.GameStartCanvas, (string)parameter, false);

    private void EnterGameRunMethod(object parameter)
    {
        m_CameraCtrl.SwitchCamera();
        GameObjPool.Instance.ClearPool();
        UserPeresistData.Instance.SaveToJson();
        // Not bound to this manager: the request must go out even though this scene is on its way out.
        Timer.Register(EnterRunDelay, () =>
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.EnterNewScene, SceneType.GameRun));
    }

    private void CloseAudioMethod(object parameter)
    {
        bool on = (bool)parameter;
        ApplySound(on);
    }

    private void CloseShockMethod(object parameter)
    {
        bool on = (bool)parameter;
        ApplyShock(on);
    }

    public void LoadLocalData() => _ = LocalDataMgr.Instance;

    /// <summary>
    /// The upgrade badge: shown only when every next level is affordable at once. A ladder at its top has nothing
    /// left to buy and is left out (its row costs nothing), so with all three at the top the badge stays hidden.
    /// </summary>
    public void ShowUpLevelEnable()
    {
        var record = UserPeresistData.Instance.GetUserResource();
        int coins = record.CoinCount;
        var data = LocalDataMgr.Instance;
        UpgradeEntity speed = data.GetSpeedPropertyWithLevel(record.SpeedLevel);
        UpgradeEntity accelerate = data.GetAcceleratePropertyWithLevel(record.AccelerateLevel);
        UpgradeEntity gold = data.GetGoldPlusPropertyWithLevel(record.CoinUpLevel);
        m_UICtrl.ShowUpLevelIcon(true);
        // A level beyond the ladder has nothing left to buy.
        bool anyToBuy = !IsTop(speed) || !IsTop(accelerate) || !IsTop(gold);
        if (!anyToBuy || !Affordable(speed, coins) || !Affordable(accelerate, coins) || !Affordable(gold, coins))
            m_UICtrl.ShowUpLevelIcon(false);
    }

    static bool IsTop(UpgradeEntity row) => row != null && row.IsTop;

    static bool Affordable(UpgradeEntity row, int coins) => row != null && (row.IsTop || coins >= row.LvUpGold);

    public void CheckNewProp() => m_UICtrl.ShowNewPropIcon(LocalDataMgr.Instance.CheckNewProp());

    /// <summary>Both settings are on until the first run has been played, whatever is stored.</summary>
    public void CheckAudioAndShockSetting()
    {
        bool first = CheckFirstGame();
        ApplySound(PlayerPrefs.GetInt(GameTags.SoundEnableTag, 0) > 0 || first);
        ApplyShock(PlayerPrefs.GetInt(GameTags.ShockEnableTag, 0) > 0 || first);
    }

    void ApplySound(bool on)
    {
        SetSoundSetting(on);
        if (on) AudioBackgroundMgr.Instance.ResumePlayAudio();
        else AudioBackgroundMgr.Instance.StopPlayAudio();
        AudioEffectMgr.Instance.SetPlayAudio(on);
    }

    void ApplyShock(bool on)
    {
        SetShockSetting(on);
        AudioEffectMgr.Instance.ShockEnable = on;
    }

    public bool CheckFirstGame() => PlayerPrefs.GetInt(GameTags.FirstPlayGameTag, 0) <= 0;

    public void SetSoundSetting(bool on) => PlayerPrefs.SetInt(GameTags.SoundEnableTag, on ? 1 : 0);

    public void SetShockSetting(bool on) => PlayerPrefs.SetInt(GameTags.ShockEnableTag, on ? 1 : 0);

    private IEnumerator WaitCloseLoader()
    {
        yield return new WaitForSeconds(CloseLoaderDelay);
        SceneMgrMaster.Instance.CloseLoader();
    }
}
