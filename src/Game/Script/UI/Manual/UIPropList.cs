/*
 * Keeps one UIPropItem per loaded prop under the scroll content. AddListItem compares the number
 * of entries with the number of props: a difference creates entries, while equal numbers rewrite
 * the existing ones by position.
 */
namespace NitroLane;

/// <summary>The owned-prop list: built once from the props, then refreshed in place while their number stays.</summary>
public class UIPropList : UIBase
{
    private GameObject m_ScrollContent;
    // A line shown while the list has no entries.
    private GameObject m_EmptyText;
    private readonly List<UIPropItem> m_ListItems = new();

    public IReadOnlyList<UIPropItem> ListItems => m_ListItems;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_ScrollContent = BaseOption.FindChild(gameObject, "Content");
        m_EmptyText = BaseOption.FindChild(gameObject, "EmptyText");
    }

    public void AddListItem(List<PropEntity> props)
    {
        if (m_ListItems.Count != props.Count)
        {
            foreach (var prop in props)
            {
                var go = ResourcesMgr.Instance.Load(GameTags.ManualPropItem, true, true);
                if (go == null) continue;
                go.transform.SetParent(m_ScrollContent != null ? m_ScrollContent.transform : transform, false);
                go.transform.localScale = Vector3.One;
                var item = go.GetComponent<UIPropItem>();
                if (item == null) continue;
                // SetData goes before SetNew, because SetNew writes the mark into the prop that
                // SetData stored.
                item.SetData(prop);
                item.SetNew(prop.IsNew > 0);
                m_ListItems.Add(item);
            }
            m_EmptyText?.SetActive(m_ListItems.Count == 0);
            return;
        }
        // The counts are equal here, so one index fits both lists. Entries are matched by position
        // and not by id, so entry 2 simply takes over whatever prop now stands at index 2.
        for (int i = 0; i < props.Count; i++)
        {
            m_ListItems[i].SetData(props[i]);
            m_ListItems[i].SetNew(props[i].IsNew > 0);
        }
    }
}
