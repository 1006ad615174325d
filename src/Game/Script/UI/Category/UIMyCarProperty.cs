/*
 * Looks up the three upgrade panels by child name and passes each one its level row, so
 * GetMemberReference has to run before the setters can show anything.
 */
namespace NitroLane;

/// <summary>The holder of the three upgrade panels.</summary>
public class UIMyCarProperty : UIBase
{
    private UIMyCarSpeedProperty m_SpeedProperty;
    private UIMyCarAccelerateProperty m_AccelerateProperty;
    private UIGoldPlusProperty m_GoldPlusProperty;

    public UIMyCarSpeedProperty Speed => m_SpeedProperty;
    public UIMyCarAccelerateProperty Accelerate => m_AccelerateProperty;
    public UIGoldPlusProperty GoldPlus => m_GoldPlusProperty;

    public override void GetMemberReference()
    {
        m_SpeedProperty = BaseOption.FindChild<UIMyCarSpeedProperty>(gameObject, "SpeedProperty");
        m_AccelerateProperty = BaseOption.FindChild<UIMyCarAccelerateProperty>(gameObject, "AccelerateProperty");
        m_GoldPlusProperty = BaseOption.FindChild<UIGoldPlusProperty>(gameObject, "GoldPlusProperty");
    }

    /// <summary>
    /// While a panel field is null its row is dropped silently, and a null row reaches SetData but
    /// leaves the panel showing its previous values.
    /// </summary>
    public void SetSpeedData(SpeedUpEntity row) => m_SpeedProperty?.SetData(row);
    public void SetAccelerateData(AccelerateUpEntity row) => m_AccelerateProperty?.SetData(row);
    public void SetGoldPlusData(GoldPlusUpEntity row) => m_GoldPlusProperty?.SetData(row);
}
