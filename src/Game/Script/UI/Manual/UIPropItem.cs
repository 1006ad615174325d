/*
 * Shows one prop in the manual's prop list and lets the player open a new prop once. UIPropList
 * calls SetData and then SetNew, and the new mark lives in three places that SetNew keeps in step:
 * the entry's flag, the prop's own IsNew number and the icon. Pressing an entry marked new clears
 * the mark and dispatches the prop for its payout.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>One owned prop: its picture on the rank background, number, name and count, and the new mark.</summary>
public class UIPropItem : UIBase
{
    public PropEntity PropData;

    private Text m_Title;
    private Image m_PropIcon;
    private Image m_NewIcon;
    private Image m_Bg;
    private Text m_NumberVal;
    private Text m_CountVal;
    private Button m_PropItemBut;
    private bool m_IsNew;

    public bool IsNew => m_IsNew;

    public override void GetMemberReference()
    {
        base.GetMemberReference();
        m_Bg = GetComponent<Image>();
        m_PropItemBut = GetComponent<Button>();
        m_Title = BaseOption.FindChild<Text>(gameObject, "Title");
        m_PropIcon = BaseOption.FindChild<Image>(gameObject, "PropIcon");
        m_NumberVal = BaseOption.FindChild<Text>(gameObject, "NumberVal");
        m_CountVal = BaseOption.FindChild<Text>(gameObject, "CountVal");
        m_NewIcon = BaseOption.FindChild<Image>(gameObject, "NewIcon");
        m_PropItemBut?.onClick.AddListener(PropItemButClick);
    }

    public override void DestroySelf()
    {
        base.DestroySelf();
        m_PropItemBut?.onClick.RemoveListener(PropItemButClick);
    }

    public void SetData(PropEntity prop)
    {
        PropData = prop;
        // A null prop is stored but the texts and pictures keep what they showed before.
        if (prop == null) return;
        if (m_Title != null) m_Title.text = prop.PropName;
        if (m_NumberVal != null) m_NumberVal.text = prop.Id.ToString(CultureInfo.InvariantCulture);
        if (m_CountVal != null) m_CountVal.text = prop.PropCount.ToString(CultureInfo.InvariantCulture);
        if (m_Bg != null)
        {
            // A rank without a background clears the sprite, so an entry refreshed with another
            // prop does not keep the earlier prop's background.
            string bg = RankBg(prop.PropRank);
            m_Bg.sprite = bg == null ? null : ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + bg, false);
        }
        if (m_PropIcon != null) m_PropIcon.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.ManualSprite + prop.PropSprite, false);
    }

    /// <summary>The prop rank background of a rank letter; none for other ranks.</summary>
    public static string RankBg(string rank) => rank switch
    {
        "A" => GameTags.ManualPropABg,
        "B" => GameTags.ManualPropBBg,
        "C" => GameTags.ManualPropCBg,
        "S" => GameTags.ManualPropDBg,
        _ => null,
    };

    public void SetNew(bool isNew)
    {
        m_IsNew = isNew;
        // Writes through to the entity that SetData stored, so SetData has to come first. The
        // number becomes 1 or 0: a prop arriving with IsNew 3 counts as new and leaves here as 1.
        if (PropData != null) PropData.IsNew = isNew ? 1 : 0;
        if (m_NewIcon != null) m_NewIcon.gameObject.SetActive(isNew);
    }

    private void PropItemButClick()
    {
        AudioEffectMgr.Instance.Play(GameTags.CommonButClickAudio, Vector3.Zero, false);
        // An entry that is no longer new plays the click sound and does nothing more.
        if (!m_IsNew) return;
        // Cleared before the dispatch, so another press finds the mark gone and cannot ask for a
        // second payout of the same prop.
        SetNew(false);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, ObserverEventContent.PropExchange, PropData);
    }
}
