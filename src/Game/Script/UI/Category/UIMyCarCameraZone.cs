using System.Globalization;

namespace NitroLane;

/// <summary>
/// The stand: the current car turning slowly on it, the performance score, and the rank title with the car's
/// rank letter and name. The car model is made once and gets a new body for each car shown.
/// </summary>
public class UIMyCarCameraZone : UIBase
{
    /// <summary>Degrees per second the stand turns.</summary>
    public float RotateSpeed = 3f;
    /// <summary>Names longer than this widen the rank title by <see cref="LongNameExtraWidth"/>.</summary>
    public const int LongNameLength = 10;
    public const float LongNameExtraWidth = 40f;

    private Transform m_CarPawnPos;
    private string m_LastShowCar;
    private GameObject m_CarMeshParentObj;
    private RectTransform m_CarPormanceTitle;
    private Vector2 m_InitRankBgSize;
    private Text m_PerformanceVal;
    private Text m_RankVal;
    private Text m_CarNameText;
    private Image m_RankBg;

    public Transform CarPawnPos => m_CarPawnPos;
    public GameObject CarModel => m_CarMeshParentObj;
    public string LastShowCar => m_LastShowCar;
    public Image RankBg => m_RankBg;

    public override void GetMemberReference()
    {
        var zone = GameObject.Find("CarSpawnZone");
        var pos = zone != null ? BaseOption.FindChild(zone, "CarSpawnPos") : null;
        m_CarPawnPos = pos != null ? pos.transform : null;
        var title = BaseOption.FindChild(gameObject, "PerformanceTitle");
        m_CarPormanceTitle = title != null ? title.transform as RectTransform : null;
        m_PerformanceVal = BaseOption.FindChild<Text>(title, "PerformanceVal");
        var rank = BaseOption.FindChild(title, "RankObj");
        m_RankBg = rank != null ? rank.GetComponent<Image>() : null;
        m_RankVal = BaseOption.FindChild<Text>(rank, "Text");
        m_CarNameText = BaseOption.FindChild<Text>(rank, "Name");
    }

    public override void OnInit()
    {
        UserPeresistData.Instance.LoadUseResource();
        if (m_RankBg != null) m_InitRankBgSize = ((RectTransform)m_RankBg.transform).sizeDelta;
        m_CarPormanceTitle?.SetAsLastSibling();
        // The first car gets its title the way every later one does, long names included.
        ChangeCarShow(LocalDataMgr.Instance.GetCarWithId(UserPeresistData.Instance.GetUserResource().CurrentCar));
    }

    public override void OnUpdate()
    {
        if (m_CarPawnPos != null) m_CarPawnPos.Rotate(0f, RotateSpeed * Time.deltaTime, 0f);
    }

    public override void DestroySelf() { }

    public void SpawnCar(CarEntity car)
    {
        if (car == null) return;
        if (m_RankVal != null) m_RankVal.text = car.Rank;
        if (m_CarMeshParentObj == null)
        {
            m_CarMeshParentObj = ResourcesMgr.Instance.Load(GameTags.PlayerCar, true, true);
            if (m_CarMeshParentObj == null) return;
            // A show car: nothing of it drives.
            foreach (var c in new Behaviour[]
                     {
                         m_CarMeshParentObj.GetComponent<PlayerBehaviour>(), m_CarMeshParentObj.GetComponent<PlayerMoveAction>(),
                         m_CarMeshParentObj.GetComponent<PlayerRotateAction>(),
                     })
                if (c != null) c.enabled = false;
            var controller = m_CarMeshParentObj.GetComponent<CharacterController>();
            if (controller != null) controller.enabled = false;
            if (m_CarPawnPos != null) m_CarMeshParentObj.transform.SetParent(m_CarPawnPos, false);
            m_CarMeshParentObj.transform.localPosition = Vector3.Zero;
            m_CarMeshParentObj.transform.localRotation = Quaternion.Identity;
        }
        var changer = m_CarMeshParentObj.GetComponentInChildren<PlayerChangeMeshAction>(true);
        if (changer == null) return;
        // The body shown before goes; the model and its parts stay.
        for (int i = changer.transform.childCount - 1; i >= 0; i--)
        {
            var old = changer.transform.GetChild(i).gameObject;
            old.SetActive(false);
            Destroy(old);
        }
        changer.ChangeMesh(car.MeshName);
        m_LastShowCar = car.MeshName;
        if (changer.ReplaceMesh != null)
            foreach (var exhaust in changer.ReplaceMesh.GetComponentsInChildren<ParticleSystem>(true)) exhaust.Stop();
    }

    public void ChangeCarShow(CarEntity car)
    {
        if (car == null) return;
        SpawnCar(car);
        SetRankTitle(car.Rank);
        if (m_CarNameText != null) m_CarNameText.text = car.CarName;
        if (m_RankBg != null) ((RectTransform)m_RankBg.transform).sizeDelta = RankTitleSize(m_InitRankBgSize, car.CarName);
    }

    /// <summary>The laid-out size for names of up to ten characters; longer names widen it (the height stays).</summary>
    public static Vector2 RankTitleSize(Vector2 laidOut, string carName) =>
        new(laidOut.X + (carName != null && carName.Length > LongNameLength ? LongNameExtraWidth : 0f), laidOut.Y);

    /// <summary>The rank's title sprite; another rank loads the bare folder, which holds no sprite.</summary>
    public void SetRankTitle(string rank)
    {
        if (m_RankBg == null) return;
        string name = rank switch
        {
            "A" => "CategoryTitleRankA",
            "B" => "CategoryTitleRankB",
            "C" => "CategoryTitleRankC",
            "S" => "CategoryTitleRankS",
            _ => "",
        };
        m_RankBg.sprite = ResourcesMgr.Instance.LoadSprite(GameTags.CategorySprite + name, false);
    }

    public void SetUserProperty(UserResourceEntity user)
    {
        if (user != null && m_PerformanceVal != null) m_PerformanceVal.text = user.PerformanceCount.ToString(CultureInfo.InvariantCulture);
    }
}
