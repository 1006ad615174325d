using System.Globalization;

namespace NitroLane;

/// <summary>The manual's car list: every car, made of the garage's list entries, built once and unlocked by id.</summary>
public class UIManualCarList : UIBase
{
    private GameObject m_ScrollContent;
    private readonly List<MyCarListItem> m_CarItems = new();

    public IReadOnlyList<MyCarListItem> CarItems => m_CarItems;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_ScrollContent = BaseOption.FindChild(gameObject, "Content");
    }

    /// <summary>One entry per car, in order; nothing when the list already holds as many entries as there are cars.</summary>
    public void AddListItem(List<CarEntity> cars)
    {
        if (m_CarItems.Count == cars.Count) return;
        foreach (var car in cars)
        {
            var go = ResourcesMgr.Instance.Load(GameTags.CarItemPath, true, true);
            if (go == null) continue;
            go.transform.SetParent(m_ScrollContent != null ? m_ScrollContent.transform : transform, false);
            go.transform.localScale = Vector3.One;
            var item = go.GetComponent<MyCarListItem>();
            if (item == null) continue;
            item.SetData(car);
            m_CarItems.Add(item);
        }
    }

    /// <summary>Unlocks the first entry of each comma-separated car id; an id without an entry is skipped.</summary>
    public void SetCarUnlock(string ids)
    {
        foreach (string piece in BaseOption.SpliteStr(',', ids ?? string.Empty))
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            foreach (var item in m_CarItems)
            {
                if (item.CarData == null || item.CarData.Id != id) continue;
                item.SetUnLock();
                break;
            }
        }
    }
}
