namespace NitroLane;

/// <summary>
/// The camera rig the start scene builds and the run keeps: the showroom view, the view behind the car and
/// the driving view the run films with.
/// </summary>
public class GameStartCameraCtrl : AbstractCtrlBase
{
    private VirtualCamera m_UpDirCamera;
    private VirtualCamera m_BackDirCamera;
    private VirtualCamera m_RunCamera;

    /// <summary>Field of view of the driving camera, in degrees.</summary>
    public float RunFieldOfView = 67f;
    /// <summary>The shift that places the driving camera from the view behind the car.</summary>
    public Vector3 RunCameraShift = new(0f, -0.2f, -8f);
    /// <summary>Seconds after the tap when the driving camera takes over.</summary>
    public float SwitchDelay = 2f;

    public VirtualCamera UpDirCamera => m_UpDirCamera;
    public VirtualCamera BackDirCamera => m_BackDirCamera;
    public VirtualCamera RunCamera => m_RunCamera;

    public override void GetMemberReference() => SpawnCamera();

    public override void OnInit() { }

    public override void DestroySelf() { }

    public void SpawnCamera()
    {
        var check = SceneDontDesObjCheck.Instance;
        if (check.CameraObj == null)
        {
            var rig = ResourcesMgr.Instance.Load(GameTags.GameStartCameraParent, true, true);
            if (rig != null) DontDestroyOnLoad(rig);
            check.CameraObj = rig;
        }
        var obj = check.CameraObj;
        m_UpDirCamera = BaseOption.FindChild<VirtualCamera>(obj, "CM vcam1");
        m_BackDirCamera = BaseOption.FindChild<VirtualCamera>(obj, "CM vcam2");
        m_RunCamera = BaseOption.FindChild<VirtualCamera>(obj, "CM vcam3");
        // Entering the start scene always returns to the showroom view.
        if (m_UpDirCamera != null) m_UpDirCamera.gameObject.SetActive(true);
        if (m_BackDirCamera != null) m_BackDirCamera.gameObject.SetActive(false);
        if (m_RunCamera != null) m_RunCamera.gameObject.SetActive(false);
    }

    public void LookAt(GameObject car)
    {
        if (car == null) return;
        if (m_BackDirCamera != null)
        {
            m_BackDirCamera.LookAt = car.transform;
            m_BackDirCamera.Follow = car.transform;
        }
        if (m_UpDirCamera != null) m_UpDirCamera.LookAt = car.transform;
    }

    /// <summary>From the showroom to the view behind the car; the driving view follows after the delay.</summary>
    public void SwitchCamera()
    {
        if (m_UpDirCamera != null) m_UpDirCamera.gameObject.SetActive(false);
        if (m_BackDirCamera != null) m_BackDirCamera.gameObject.SetActive(true);
        Timer.Register(SwitchDelay, () =>
        {
            // The rig may have gone with a run that ended in the meantime.
            if (m_BackDirCamera != null) LookAtInRun(m_BackDirCamera.LookAt);
        });
    }

    public void LookAtInRun(Transform car)
    {
        if (m_RunCamera == null || m_BackDirCamera == null) return;
        var lens = m_BackDirCamera.Lens;
        lens.fieldOfView = RunFieldOfView;
        m_RunCamera.Lens = lens;
        m_RunCamera.ShiftPosition(RunCameraShift);
        var look = car != null ? BaseOption.FindChild(car.gameObject, "LooKPos") : null;
        var target = look != null ? look.transform : car;
        m_RunCamera.LookAt = target;
        m_RunCamera.Follow = target;
        m_BackDirCamera.gameObject.SetActive(false);
        m_RunCamera.gameObject.SetActive(true);
    }
}
