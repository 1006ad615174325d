namespace NitroLane;

/// <summary>
/// Manager of the manual: feeds its three lists from the game data and the player's record, and carries out the
/// three changes the manual makes to the record (a new prop seen, its coins, props exchanged for a car), each
/// saved before its handler returns.
/// </summary>
public class ManualMgr : AbstractMgrBase
{
    private UIManualCtrl m_UICtrl;

    public UIManualCtrl UICtrl => m_UICtrl;

    public override void GetMemberReference()
    {
        SceneDontDesObjCheck.Instance.EnableDontSaveObj(false);
        m_UICtrl = BaseOption.FindChild<UIManualCtrl>(GameObject.Find(GameTags.GameManualCtrls), "UICtrl");
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, OpenWindowMethod);
        Listen(ObserverEventType.SceneActEvent, ObserverEventContent.CloseWindowUI, CloseWindowMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.SwitchEnableUIList, SwitchUIListMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ChangeCarShow, ChangeCarShowMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropExchange, PropExchangeMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.ExChangeCar, ExchangeCarMethod);
        Listen(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropGetCoin, PropGetCoinMethod);
        // The record as it stands: reloading it from the file would drop what another scene changed and has not
        // written yet (the car just chosen in the garage).
        UserPeresistData.Instance.GetUserResource();
    }

    public override void OnInit()
    {
        SceneMgrMaster.Instance.CloseLoader();
        InsertScrollListData(ListType.CarList);
        m_UICtrl.SetUserProperty(UserPeresistData.Instance.GetUserResource());
        CheckNewProp();
    }

    // The bus registrations made with Listen leave with the base.
    public override void DestroySelf() { }

    /// <summary>Fills one list of the screen from current data; other values do nothing.</summary>
    public void InsertScrollListData(ListType type)
    {
        var data = LocalDataMgr.Instance;
        switch (type)
        {
            case ListType.CarList:
                m_UICtrl.InsertMyCarListData(data.GetCarDatas(), UserPeresistData.Instance.GetUserResource().CarIds);
                break;
            case ListType.PropList:
                m_UICtrl.InsertPropListData(data.GetPropDatas());
                break;
            case ListType.Convert:
                m_UICtrl.InsertConvertListData(data.GetExchangeDatas());
                break;
        }
    }

    /// <summary>The badge shows while some owned prop is still marked new.</summary>
    public void CheckNewProp() => m_UICtrl.ShowNewPropIcon(LocalDataMgr.Instance.CheckNewProp());

    static void Click() => AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);

    private void OpenWindowMethod(object parameter) => m_UICtrl.OpenUIWindow(GameTags.ManualCanvas, (string)parameter, true);

    private void CloseWindowMethod(object parameter) => m_UICtrl.OpenUIWindow(GameTags.ManualCanvas, (string)parameter, false);

    private void SwitchUIListMethod(object parameter)
    {
        var type = (ListType)parameter;
        Click();
        m_UICtrl.SwitchEnableList(type);
        InsertScrollListData(type);
    }

    private void ChangeCarShowMethod(object parameter)
    {
        Click();
        m_UICtrl.ChangeCarShow((CarEntity)parameter);
    }

    private void PropExchangeMethod(object parameter)
    {
        var prop = (PropEntity)parameter;
        var save = UserPeresistData.Instance;
        // Only a prop the record still marks new pays; a repeated or stale request changes nothing.
        var owned = save.GetPropData().FirstOrDefault(p => p.Id == prop.Id);
        if (owned == null || owned.IsNew <= 0)
        {
            Log.Info($"prop {prop.Id} is not new; no payout");
            return;
        }
        m_UICtrl.PropExchange(prop);
        // The owned count is the record's own, not the view's copy.
        owned.IsNew = 0;
        save.ChangeOwnProp(owned);
        save.SaveToJson();
        CheckNewProp();
    }

    private void PropGetCoinMethod(object parameter)
    {
        var record = UserPeresistData.Instance.GetUserResource();
        record.CoinCount += (int)parameter;
        UserPeresistData.Instance.SaveToJson();
        m_UICtrl.SetUserProperty(record);
    }

    private void ExchangeCarMethod(object parameter)
    {
        var map = (Dictionary<string, object>)parameter;
        var car = (CarEntity)map["CarData"];
        var props = (List<PropEntity>)map["PropData"];
        Click();
        var save = UserPeresistData.Instance;
        // A car already owned is not bought twice, and props short in number (any of them, also beyond the
        // four shown) refuse the whole exchange.
        if (UserPeresistData.OwnedCarIds(save.GetUserResource().CarIds).Contains(car.Id))
        {
            Log.Info($"car {car.Id} is owned already; no exchange");
            InsertScrollListData(ListType.Convert);
            return;
        }
        if (!UIConvertItem.CheckEnableExchange(props, save.GetPropData()))
        {
            Log.Info($"not enough props for car {car.Id}; no exchange");
            InsertScrollListData(ListType.Convert);
            return;
        }
        BaseOption.SetRecord(GameTags.GameCarUnLockRecord, new Dictionary<string, string> { [GameTags.RecordParamCarName] = car.CarName });
        if (!save.PropCountConsume(props)) return;
        save.AddCar(car.Id);
        InsertScrollListData(ListType.Convert);
    }
}
