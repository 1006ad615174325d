namespace NitroLane;

/// <summary>
/// The run scene's controller of the surviving camera rig: freezes and resumes the driving camera around a bomb
/// and a revive, switches the motion blur with the boosts and plays the finish cut and close-up.
/// </summary>
public class CameraCtrl : AbstractCtrlBase
{
    public const string CameraRigTag = "CameraCtrl";
    public const string RunCameraName = "CM vcam3";
    public const string FinishCameraName = "CM vcam4";
    public const string CloseUpCameraName = "CM vcam5";

    /// <summary>Seconds from the finish camera to the close-up.</summary>
    public float CloseUpDelay = 1f;

    private MotionBlur m_FastMotionBlur;
    private GameStartCameraCtrl m_GameStartCameraCtrl;
    private VirtualCamera m_RunCamera;
    private VirtualCamera m_FinishCamera;
    private VirtualCamera m_CloseUpCamera;
    private Transform m_LookAt;
    private Transform m_Follow;

    public VirtualCamera RunVirtualCamera => m_RunCamera;
    public VirtualCamera FinishVirtualCamera => m_FinishCamera;
    public VirtualCamera CloseUpVirtualCamera => m_CloseUpCamera;
    public MotionBlur FastMotionBlur => m_FastMotionBlur;

    public override void GetMemberReference()
    {
        var cam = Camera.main;
        m_FastMotionBlur = cam != null ? cam.GetComponent<MotionBlur>() : null;
        var rig = GameObject.FindWithTag(CameraRigTag);
        m_RunCamera = BaseOption.FindChild<VirtualCamera>(rig, RunCameraName);
        m_FinishCamera = BaseOption.FindChild<VirtualCamera>(rig, FinishCameraName);
        m_CloseUpCamera = BaseOption.FindChild<VirtualCamera>(rig, CloseUpCameraName);
    }

    public override void OnInit() { }

    public override void DestroySelf() { }

    public void StopCamera()
    {
        if (m_RunCamera == null) return;
        m_LookAt = m_RunCamera.LookAt;
        m_Follow = m_RunCamera.Follow;
        m_RunCamera.LookAt = null;
        m_RunCamera.Follow = null;
    }

    public void ResumeCamera()
    {
        if (m_RunCamera == null) return;
        m_RunCamera.LookAt = m_LookAt;
        m_RunCamera.Follow = m_Follow;
    }

    public void ShowMotionBlur(bool show)
    {
        if (m_FastMotionBlur == null)
        {
            var cam = Camera.main;
            if (cam != null) m_FastMotionBlur = cam.GetComponent<MotionBlur>();
        }
        if (m_FastMotionBlur != null) m_FastMotionBlur.enabled = show;
    }

    public void FinishCamera()
    {
        if (m_RunCamera == null || m_FinishCamera == null) return;
        var follow = m_RunCamera.Follow;
        m_RunCamera.gameObject.SetActive(false);
        m_FinishCamera.gameObject.SetActive(true);
        // The run camera follows the car's look point; the finish views frame the whole car.
        var car = follow != null ? follow.parent : null;
        m_FinishCamera.Follow = car;
        m_FinishCamera.LookAt = car;
        // Bound to this controller: the rig outlives the run scene, and a pending close-up must not fire into the next one.
        Timer.Register(CloseUpDelay, CheckFinishCamera, autoDestroyOwner: this);
    }

    public void CheckFinishCamera()
    {
        if (m_FinishCamera == null || m_CloseUpCamera == null) return;
        var car = m_FinishCamera.Follow;
        m_CloseUpCamera.Follow = car;
        // A close-up without an aim of its own frames the car's body, which the finish rolls ahead of the car's
        // root and turns; aiming at the root would show the road behind it and a wheel at the edge.
        if (m_CloseUpCamera.LookAt == null)
        {
            var body = car != null ? car.GetComponent<PlayerMoveAction>()?.MeshObj : null;
            m_CloseUpCamera.LookAt = body != null ? body.transform : car;
        }
        m_FinishCamera.gameObject.SetActive(false);
        m_CloseUpCamera.gameObject.SetActive(true);
    }
}
