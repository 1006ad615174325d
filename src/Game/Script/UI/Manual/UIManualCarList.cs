namespace NitroLane;

/// <summary>The manual's car list. Its entries are the garage's car list entries; they come with the garage.</summary>
public class UIManualCarList : UIBase
{
    private GameObject m_ScrollContent;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_ScrollContent = BaseOption.FindChild(gameObject, "Content");
    }

    public void AddListItem(List<CarEntity> cars) { }

    public void SetCarUnlock(string ids) { }
}
