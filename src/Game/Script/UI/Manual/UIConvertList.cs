namespace NitroLane;

/// <summary>
/// The exchange list: one entry per car not owned yet. Rebuilt whenever the number of cars changes (after an
/// exchange), otherwise refreshed in place with the current owned counts.
/// </summary>
public class UIConvertList : UIBase
{
    // Longer than a double click: its second press must not exchange the car moved under the pointer by the first.
    const float RebuiltPressDelay = 0.5f;

    private GameObject m_ScrollContent;
    // A line shown while the list has no entries.
    private GameObject m_EmptyText;
    private readonly List<UIConvertItem> m_ListItems = new();

    public IReadOnlyList<UIConvertItem> ListItems => m_ListItems;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_ScrollContent = BaseOption.FindChild(gameObject, "Content");
        m_EmptyText = BaseOption.FindChild(gameObject, "EmptyText");
    }

    public void AddListItem(Dictionary<CarEntity, List<PropEntity>> exchanges, List<PropEntity> owned)
    {
        if (m_ListItems.Count != exchanges.Count)
        {
            var parent = m_ScrollContent != null ? m_ScrollContent.transform : transform;
            bool replacing = m_ListItems.Count > 0;
            BaseOption.RemoveAllChildElemet(parent);
            m_ListItems.Clear();
            foreach (var (car, props) in exchanges)
            {
                var go = ResourcesMgr.Instance.Load(GameTags.ManualConvertItem, true, true);
                if (go == null) continue;
                go.transform.SetParent(parent, false);
                go.transform.localScale = Vector3.One;
                var item = go.GetComponent<UIConvertItem>();
                if (item == null) continue;
                item.SetData(car);
                item.SetExchangeProp(props, owned);
                if (replacing) item.HoldPresses(RebuiltPressDelay);
                m_ListItems.Add(item);
            }
            m_EmptyText?.SetActive(m_ListItems.Count == 0);
            return;
        }
        int i = 0;
        foreach (var (_, props) in exchanges) m_ListItems[i++].SetExchangeProp(props, owned);
    }
}
