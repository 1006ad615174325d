namespace NitroLane;

/// <summary>
/// The car list: a horizontal scroll view of <see cref="MyCarListItem"/> entries and a slider under it, coupled
/// both ways (the slider moves the list; dragging the list moves the slider). The mouse wheel over the list
/// moves the slider.
/// </summary>
public class UIMyCarView : UIBase
{
    /// <summary>Seconds after the first frame when the list's width is measured (the entries are laid out by then).</summary>
    public float MeasureDelay = 1f;
    /// <summary>Pixels of the list one wheel notch moves: one entry and the gap after it.</summary>
    public float WheelStep = 244f;

    private Slider m_MyCarScrollSlide;
    private UICustomScrollView m_MyCarScrollView;
    private RectTransform m_ScrollContent;
    private float m_MaxScrollVal;
    private float m_LastScrollVal;
    private readonly List<MyCarListItem> m_CarItems = new();

    public IReadOnlyList<MyCarListItem> CarItems => m_CarItems;
    public float MaxScrollVal => m_MaxScrollVal;
    public Slider ScrollSlider => m_MyCarScrollSlide;
    public UICustomScrollView ScrollView => m_MyCarScrollView;
    public RectTransform ScrollContent => m_ScrollContent;

    public override void GetMemberReference()
    {
        m_MyCarScrollSlide = BaseOption.FindChild<Slider>(gameObject, "Slider");
        m_MyCarScrollView = BaseOption.FindChild<UICustomScrollView>(gameObject, "Scroll View");
        var content = m_MyCarScrollView != null ? BaseOption.FindChild(m_MyCarScrollView.gameObject, "Content") : null;
        m_ScrollContent = content != null ? content.transform as RectTransform : null;
        m_MyCarScrollSlide?.onValueChanged.AddListener(SlideValChange);
        m_MyCarScrollView?.onValueChanged.AddListener(ScrollValChange);
    }

    public override void OnInit()
    {
        if (m_MyCarScrollView != null) m_MyCarScrollView.EnableSlide = true;
        this.AttachTimer(MeasureDelay, MeasureScroll);
    }

    public override void DestroySelf()
    {
        m_MyCarScrollSlide?.onValueChanged.RemoveListener(SlideValChange);
        m_MyCarScrollView?.onValueChanged.RemoveListener(ScrollValChange);
    }

    /// <summary>How far the content can move: its width beyond the view's.</summary>
    public void MeasureScroll()
    {
        if (m_ScrollContent == null || m_MyCarScrollView == null) return;
        var view = (RectTransform)m_MyCarScrollView.transform;
        m_MaxScrollVal = MathF.Abs(m_ScrollContent.rect.width) - MathF.Abs(view.rect.width);
    }

    public void AddScrollData(List<CarEntity> cars)
    {
        if (cars == null || m_ScrollContent == null) return;
        foreach (var car in cars)
        {
            var go = ResourcesMgr.Instance.Load(GameTags.CarItemPath, true, true);
            if (go == null) continue;
            go.transform.SetParent(m_ScrollContent, false);
            go.transform.localScale = Vector3.One;
            var item = go.GetComponent<MyCarListItem>();
            if (item == null) continue;
            item.SetData(car);
            m_CarItems.Add(item);
        }
    }

    /// <summary>Unlocks the entries of the comma-separated car ids; an id without an entry is skipped.</summary>
    public void SetCarUnlock(string ids)
    {
        foreach (var piece in BaseOption.SpliteStr(',', ids ?? ""))
        {
            if (!int.TryParse(piece.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id)) continue;
            var item = m_CarItems.FirstOrDefault(i => i.CarData != null && i.CarData.Id == id);
            item?.SetUnLock();
        }
    }

    /// <summary>The slider moves the list, unless the list is being dragged.</summary>
    public void SlideValChange(float value)
    {
        if (m_MyCarScrollView == null || !m_MyCarScrollView.EnableSlide || m_ScrollContent == null) return;
        var p = m_ScrollContent.anchoredPosition;
        p.X -= (value - m_LastScrollVal) * m_MaxScrollVal;
        m_ScrollContent.anchoredPosition = p;
        m_LastScrollVal = value;
    }

    /// <summary>
    /// The list moved. While dragged it sets the slider; gliding on after a drag it keeps the slider with it. Either
    /// way the slider's last value follows, so the next slider move continues from where the list is.
    /// </summary>
    public void ScrollValChange(Vector2 position)
    {
        if (m_MyCarScrollSlide == null || m_MyCarScrollView == null) return;
        float x = Math.Clamp(position.X, 0f, 1f);
        if (!m_MyCarScrollView.EnableSlide) m_MyCarScrollSlide.value = x;
        else m_MyCarScrollSlide.SetValueWithoutNotify(x);
        m_LastScrollVal = x;
    }

    public override void OnUpdate()
    {
        if (m_MyCarScrollSlide == null || m_MaxScrollVal <= 0) return;
        Vector2 wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero) return;
        // Only when the list itself is under the pointer, not a window over it.
        var hit = EventSystem.current?.RaycastAll(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (hit == null || !hit.transform.IsChildOf(transform)) return;
        // Wheel down or right moves on along the list.
        float notches = wheel.X != 0 ? wheel.X : -wheel.Y;
        m_MyCarScrollSlide.value = Math.Clamp(m_MyCarScrollSlide.value + notches * WheelStep / m_MaxScrollVal, 0f, 1f);
    }
}
