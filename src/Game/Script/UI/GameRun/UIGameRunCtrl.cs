/*
 * Writes the run's figures to the HUD texts and times the steps around them. GetMemberReference
 * must run first: it finds the controls and prepares the last count and the launch delegate.
 * ShowTimeCount and ShowLastTimeCount both run WaitForBegin, which steps the number and then
 * registers LaunchStep on a timer; NoWaitRun launches without a count. Counts and the mission
 * banner share one text and one pop-in, so two at once would overwrite each other. ShowFail and
 * ShowResult open a window, fill it and announce it on the event bus.
 */
using System.Text;

namespace NitroLane;

/// <summary>
/// The run HUD: coins, speed, time left, the big count text (start countdown, mission banner, last seconds),
/// the record bar, the boost timer and the first-run tutorial; it opens the result and fail windows.
/// A countdown's end and the tutorial gauge launch the car through the event bus.
/// </summary>
public class UIGameRunCtrl : AbstractCtrlBase
{
    public const string GoWord = "Go";
    /// <summary>
    /// Serves as a marker: WaitForBegin compares its finish word with this one and then shows the
    /// banner image instead of a text.
    /// </summary>
    public const string SpeedUpWord = "Speed up";
    public const string MissionWord = "Mission";

    static readonly WaitForEndOfFrame s_EndOfFrame = new();

    private Text m_CountTime;
    private Text m_CoinText;
    private Text m_Speed;
    private Text m_RemainTimeText;
    private UIGameRunCompleteWindow m_ResultWindow;
    private GameObject m_Canvas;
    private UIFailWindow m_FailWindow;
    private UIProgressView m_ProgressView;
    private UINitrogenIconView m_NitrogenIconView;
    private float m_RemainTime;
    private UIFirestGame m_FirstGame;
    private Image m_SpeedUpTip;
    /// <summary>
    /// A request rather than a state: WaitForBegin clears it when it acts on it, and ShowTimeCount
    /// discards one left over.
    /// </summary>
    private bool m_StopLastCount;

    private PopInAnim m_CountPopIn;
    // Made while the run loads: the last seconds' count starts while the car drives.
    private IEnumerator m_LastCount;
    /// <summary>
    /// Kept in a field so that the timer at the end of a count needs no new delegate.
    /// </summary>
    private Action m_LaunchStep;

    /// <summary>The seconds of the count the run shows before its time runs out.</summary>
    public const int LastCountSeconds = 5;

    public Text CountTimeText => m_CountTime;
    public Text CoinText => m_CoinText;
    public Text SpeedText => m_Speed;
    public Text RemainTimeText => m_RemainTimeText;
    public Image SpeedUpTip => m_SpeedUpTip;
    public UIProgressView ProgressView => m_ProgressView;
    public UINitrogenIconView NitrogenIconView => m_NitrogenIconView;
    public UIFirestGame FirstGame => m_FirstGame;
    public UIGameRunCompleteWindow ResultWindow => m_ResultWindow;
    public UIFailWindow FailWindow => m_FailWindow;
    public bool StopLastCountPending => m_StopLastCount;

    public override void GetMemberReference()
    {
        m_Canvas = BaseOption.GetCanvas(GameTags.GameRunCanvas);
        m_CountTime = BaseOption.FindChild<Text>(m_Canvas, "TimeCount");
        m_CoinText = BaseOption.FindChild<Text>(m_Canvas, "CoinText");
        m_Speed = BaseOption.FindChild<Text>(m_Canvas, "SpeedVal");
        m_RemainTimeText = BaseOption.FindChild<Text>(m_Canvas, "RemainTimeText");
        m_ProgressView = BaseOption.FindChild<UIProgressView>(m_Canvas, "Progress");
        m_NitrogenIconView = BaseOption.FindChild<UINitrogenIconView>(m_Canvas, "NitrogenIcon");
        m_FirstGame = BaseOption.FindChild<UIFirestGame>(m_Canvas, "UIFirstGame");
        m_SpeedUpTip = BaseOption.FindChild<Image>(m_Canvas, "SpeedUpImg");
        if (m_CountTime != null) m_CountPopIn = new PopInAnim(m_CountTime);
        HudNumbers.Reserve(m_CountTime, m_CoinText, m_Speed, m_RemainTimeText);
        m_LaunchStep = LaunchStep;
        // Calling an iterator method only creates it; no text, sound or pop-in happens until
        // ShowLastTimeCount runs it. Its body writes to m_CountTime unchecked, hence the test.
        if (m_CountTime != null) m_LastCount = WaitForBegin(LastCountSeconds, SpeedUpWord);
    }

    public override void OnInit()
    {
        if (m_SpeedUpTip != null) m_SpeedUpTip.gameObject.SetActive(false);
    }

    public override void DestroySelf() { }

    public void SetDataProperty(UserResourceEntity record)
    {
        if (m_CoinText != null && record != null) HudNumbers.Show(m_CoinText, record.CoinCount);
    }

    /// <summary>
    /// Maps speed to the shown figure on two lines that meet at 50: 25 becomes 5, 50 becomes 10 and
    /// 135 about 230. The figure is passed on in whole hundredths, so speed 49 gives 9.8 and the
    /// key 980.
    /// </summary>
    public void SetSpeed(float speed, bool boosting)
    {
        float v = speed < 50f ? speed / 5f : (speed - 50f) * 2.5882354f + 10f;
        if ((int)v < 0) v = 0f;
        if (m_Speed != null) HudNumbers.Show(m_Speed, "", RoundKey(v, 100.0), 2);
    }

    /// <summary>
    /// Negative time counts as zero, on screen and in m_RemainTime. 12.3456 seconds gives the key
    /// 12346 with 3 decimals, while GetRemainTime returns the unrounded value.
    /// </summary>
    public void SetRemainderTime(float seconds)
    {
        if (seconds < 0f) seconds = 0f;
        if (m_RemainTimeText != null) HudNumbers.Show(m_RemainTimeText, "00:", RoundKey(seconds, 1000.0), 3);
        m_RemainTime = seconds;
    }

    // The fixed-decimal value as an integer key; half-way cases go to the even neighbour like the number format does.
    static int RoundKey(float v, double scale) => (int)Math.Round(v * scale, MidpointRounding.ToEven);

    public float GetRemainTime() => m_RemainTime;

    public void ShowTimeCount(int seconds)
    {
        // Cleared before the count starts; a stop left from earlier would end this count on its
        // first pass.
        m_StopLastCount = false;
        if (m_CountTime == null) return;
        HudNumbers.Show(m_CountTime, seconds);
        // LaunchStep, NoWaitRun and the mission banner leave the text inactive, so a count has to
        // switch it on again.
        m_CountTime.gameObject.SetActive(true);
        StartCoroutine(WaitForBegin(seconds, GoWord));
    }

    public void ShowLastTimeCount(int seconds)
    {
        if (m_CountTime == null) return;
        HudNumbers.Show(m_CountTime, seconds);
        m_CountTime.gameObject.SetActive(true);
        // The count made ahead serves the run's one last count; another one is made now.
        var count = seconds == LastCountSeconds && m_LastCount != null ? m_LastCount : WaitForBegin(seconds, SpeedUpWord);
        // An iterator can be run through only once, so the prepared one is given up here and a
        // later call makes its own.
        if (count == m_LastCount) m_LastCount = null;
        RunCoroutine(count);
    }

    public void ShowMission(int time, int mission)
    {
        if (m_CountTime == null) return;
        StartCoroutine(WaitForMission(mission));
    }

    /// <summary>
    /// Launches at once, even when there is no count text to clear.
    /// </summary>
    public void NoWaitRun()
    {
        if (m_CountTime != null)
        {
            m_CountTime.text = "";
            m_CountTime.gameObject.SetActive(false);
        }
        Dispatch(ObserverEventContent.LaunchCar);
    }

    /// <summary>
    /// Only leaves the request; the running count ends on its next pass and then registers no
    /// launch.
    /// </summary>
    public void StopLastCount() => m_StopLastCount = true;

    public void ShowNewPlayerTip(bool enable)
    {
        if (enable) StartCoroutine(ShowFirestGame());
        else if (m_FirstGame != null) m_FirstGame.gameObject.SetActive(false);
    }

    public void SetFirstGameSpeedShow()
    {
        // A hidden tutorial is left alone: with its flag set now, the gauge would fill by itself
        // as soon as it appeared.
        if (m_FirstGame != null && m_FirstGame.gameObject.activeSelf) m_FirstGame.SetSlide();
    }

    public void ShowNitrogenUse(float seconds) => m_NitrogenIconView?.SetNitrogenUseVal(seconds);

    public void SetRecordVal(float distance, bool boosting) => m_ProgressView?.SetSliderVal(distance);

    public void SetRunDistance(int distance) => m_ProgressView?.SetRunDistance(distance);

    public void CheckShowRecordSlider(bool show, int bestRecord)
    {
        if (m_ProgressView == null) return;
        m_ProgressView.gameObject.SetActive(show);
        m_ProgressView.SetMaxDistance(bestRecord);
    }

    /// <summary>
    /// Starts the revive count from 5 and fills in the payout. The cast drops the fraction, so a
    /// distance of 1234.9 is paid as 1234. The open event is sent even when no window component was
    /// found.
    /// </summary>
    public void ShowFail(float distance, float coinUp)
    {
        var go = OpenUIWindow(GameTags.GameRunCanvas, GameTags.UIFailWindow, true);
        m_FailWindow = go != null ? go.GetComponent<UIFailWindow>() : null;
        if (m_FailWindow != null)
        {
            m_FailWindow.ShowTimeCount(5);
            m_FailWindow.SetDataProperty((int)distance, coinUp);
        }
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UIFailWindow);
    }

    /// <summary>
    /// Cuts the distance to whole units and sends the event as ShowFail does, but opens on the
    /// effect canvas; a null prop is allowed and empties the gift card.
    /// </summary>
    public void ShowResult(float distance, float coinUp, PropEntity prop)
    {
        var go = OpenUIWindow(GameTags.GameRunEffectCanvas, GameTags.UICompleteWindow, true);
        m_ResultWindow = go != null ? go.GetComponent<UIGameRunCompleteWindow>() : null;
        m_ResultWindow?.SetDataProperty((int)distance, coinUp, prop);
        EventObserverMgr.Instance.Dispatch(ObserverEventType.SceneActEvent, ObserverEventContent.OpenWindowUI, GameTags.UICompleteWindow);
    }

    private void PopIn() => m_CountPopIn?.Play();

    private bool CountAnimPlaying => m_CountPopIn != null && m_CountPopIn.IsPlaying;

    /// <summary>
    /// Shows each number until its pop-in ends. From 3 with GoWord the text reads 3, 2, 1, Go; one
    /// frame after Go the loop ends and the launch is registered for a second later. A time of zero
    /// skips the loop, finish word included, and goes straight to that timer.
    /// </summary>
    private IEnumerator WaitForBegin(int time, string finishStr)
    {
        HudNumbers.Show(m_CountTime, time);
        PopIn();
        PlaySound(GameTags.CountTimeAudio);
        while (time > 0)
        {
            // Checked ahead of the animation wait, so a stop takes effect even in the middle of a
            // pop-in. StopAllCoroutines also ends this controller's other coroutines, such as the
            // mission banner, and leaving here skips the launch timer.
            if (m_StopLastCount)
            {
                m_StopLastCount = false;
                m_CountTime.text = "";
                StopAllCoroutines();
                yield break;
            }
            if (CountAnimPlaying)
            {
                yield return s_EndOfFrame;
                continue;
            }
            time--;
            if (time == 0)
            {
                PlaySound(GameTags.CountTimeGoAudio);
                if (finishStr == SpeedUpWord)
                {
                    m_CountTime.text = "";
                    if (m_SpeedUpTip != null) m_SpeedUpTip.gameObject.SetActive(true);
                }
                else m_CountTime.text = finishStr;
            }
            else
            {
                PlaySound(GameTags.CountTimeAudio);
                HudNumbers.Show(m_CountTime, time);
            }
            PopIn();
            yield return s_EndOfFrame;
        }
        // A visible banner marks the end of a last count and stays up for ten seconds, until
        // LaunchStep hides it; a finish word gets one second.
        bool banner = m_SpeedUpTip != null && m_SpeedUpTip.gameObject.activeSelf;
        // Bound to this controller: a launch step never runs after the run scene is gone.
        Timer.Register(banner ? 10f : 1f, m_LaunchStep ??= LaunchStep, autoDestroyOwner: this);
    }

    /// <summary>
    /// Both kinds of count end here, so the word and the banner are both cleared before the launch
    /// is sent.
    /// </summary>
    private void LaunchStep()
    {
        if (m_CountTime != null)
        {
            m_CountTime.text = "";
            m_CountTime.gameObject.SetActive(false);
        }
        if (m_SpeedUpTip != null) m_SpeedUpTip.gameObject.SetActive(false);
        Dispatch(ObserverEventContent.LaunchCar);
    }

    /// <summary>
    /// Mission 3 shows as Mission3, and the text goes as soon as its pop-in has finished.
    /// </summary>
    private IEnumerator WaitForMission(int mission)
    {
        m_CountTime.text = MissionWord + mission;
        PopIn();
        while (CountAnimPlaying) yield return s_EndOfFrame;
        m_CountTime.text = "";
        m_CountTime.gameObject.SetActive(false);
    }

    /// <summary>
    /// The one-second wait runs on this controller, as the tutorial object itself is inactive until
    /// the wait is over.
    /// </summary>
    private IEnumerator ShowFirestGame()
    {
        yield return new WaitForSeconds(1f);
        if (m_FirstGame != null) m_FirstGame.gameObject.SetActive(true);
    }

    private static void PlaySound(string path) => AudioEffectMgr.Instance.Play(path, Vector3.Zero, false);

    private static void Dispatch(ObserverEventContent kind) =>
        EventObserverMgr.Instance.Dispatch(ObserverEventType.PlayerCtrlEvent, kind, null);
}
