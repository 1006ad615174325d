namespace NitroLane;

/// <summary>
/// Manager of the garage: fills the garage screen from the game data and the player's record, and carries out
/// what the screen asks for through the event bus: upgrades, the choice of car and the coins for a video.
/// </summary>
public class CategoryMgr : AbstractMgrBase
{
    private UIGarageCtrl m_UICtrl;

    public UIGarageCtrl UICtrl => m_UICtrl;

    public override void GetMemberReference()
    {
        SceneDontDesObjCheck.Instance.EnableDontSaveObj(false);
        m_UICtrl = BaseOption.FindChild<UIGarageCtrl>(GameObject.Find(GameTags.GameGarageCtrls), "UICtrl");
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow, ChangeCarShowMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.SpeedLevelUp, SpeedLevelUpMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.AccelerateLevelUp, AccelerateLevelUpMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.CoinPlusLevelUp, CoinPlusLevelUpMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, OpenWindowMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, CloseWindowMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.GetCoin, GetCoinMethod);
        UserPeresistData.Instance.InitData();
    }

    public override void OnInit()
    {
        SetCarListData();
        SetUserData();
        SceneMgrMaster.Instance.CloseLoader();
        CheckNewProp();
    }

    // The bus registrations made with Listen leave with the base.
    public override void DestroySelf() { }

    static UserResourceEntity Record => UserPeresistData.Instance.GetUserResource();

    public void SetCarListData()
    {
        if (m_UICtrl == null) return;
        m_UICtrl.AddCarlistData(LocalDataMgr.Instance.GetCarDatasSort());
        m_UICtrl.SetCarUnlock(Record.CarIds);
    }

    public void SetUserData() => m_UICtrl?.SetUserProperty(Record);

    public void CheckNewProp() => m_UICtrl?.ShowNewPropIcon(LocalDataMgr.Instance.CheckNewProp());

    /// <summary>Unlocks the cars the performance has passed, shows them and saves the record.</summary>
    public void UnLockCarWithIds()
    {
        LocalDataMgr.Instance.GetUnLockCarWithPerformance(Record.PerformanceCount);
        m_UICtrl?.SetCarUnlock(Record.CarIds);
        UserPeresistData.Instance.SaveToJson();
    }

    private void OpenWindowMethod(object parameter) => m_UICtrl?.OpenUIWindow(GameTags.GarageCanvas, (string)parameter, true);

    private void CloseWindowMethod(object parameter) => m_UICtrl?.OpenUIWindow(GameTags.GarageCanvas, (string)parameter, false);

    /// <summary>The choice is kept in memory; the next save of the record stores it.</summary>
    private void ChangeCarShowMethod(object parameter)
    {
        AudioEffectMgr.Instance.Play(GameTags.AudioButClick, Vector3.Zero, false);
        if (parameter is not CarEntity car) return;
        // Saved at once: left for the next save, the choice was lost by quitting or by the manual's details window.
        if (Record.CurrentCar != car.Id)
        {
            Record.CurrentCar = car.Id;
            UserPeresistData.Instance.SaveToJson();
        }
        m_UICtrl?.ChangeCarShow(car);
    }

    private void GetCoinMethod(object parameter)
    {
        Record.CoinCount += 1000;
        UserPeresistData.Instance.SaveToJson();
        SetUserData();
    }

    private void SpeedLevelUpMethod(object parameter) =>
        BuyLevel(parameter, () => Record.SpeedLevel, () => Record.SpeedLevel++, GameTags.RecordGarageSpeedUp);

    private void AccelerateLevelUpMethod(object parameter) =>
        BuyLevel(parameter, () => Record.AccelerateLevel, () => Record.AccelerateLevel++, GameTags.RecordGarageAccelerationUp);

    private void CoinPlusLevelUpMethod(object parameter) =>
        BuyLevel(parameter, () => Record.CoinUpLevel, () => Record.CoinUpLevel++, GameTags.RecordGarageGoldUp);

    /// <summary>
    /// Buys the next level of one upgrade. The cap is tested before payment, so level 500 can still be raised to
    /// the top level 501; a request above it is ignored without a sound or a window.
    /// </summary>
    private void BuyLevel(object parameter, Func<int> level, Action raise, string record)
    {
        var map = (Dictionary<string, int>)parameter;
        int cost = map["Cost"];
        int performance = map["Performance"];
        if (level() > UpgradeEntity.LastRaisableLevel) return;
        if (!UserPeresistData.Instance.CostCoin(cost))
        {
            EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UITipWindow);
            return;
        }
        raise();
        Record.PerformanceCount += performance;
        SetUserData();
        BaseOption.SetRecord(record, null);
        UnLockCarWithIds();
        AudioEffectMgr.Instance.Play(GameTags.AudioUpLevel, Vector3.Zero, false);
    }
}
