/*
 * Queued numbers are shown one after another: CheckQueue takes one and lists the values from the
 * shown number to it, and Count writes them out with pauses, then calls CheckQueue again. The busy
 * flag keeps DoNumber from starting a second count over the shared list.
 */
namespace NitroLane;

/// <summary>A text that counts to each new number in about 20 steps, 0.02 s apart; numbers given meanwhile wait their turn.</summary>
public class AutoNumberText : ScriptComponent
{
    const int Steps = 20;
    const float StepTime = 0.02f;

    readonly Queue<int> m_Queue = new();
    Text m_Text;
    readonly List<int> m_Lst = new();
    bool m_IsBusy;

    public bool IsBusy => m_IsBusy;

    protected override void Awake() => m_Text = GetComponent<Text>();

    public void DoNumber(int number)
    {
        m_Queue.Enqueue(number);
        if (!m_IsBusy) CheckQueue();
    }

    public void CheckQueue()
    {
        if (m_Queue.Count == 0) return;
        m_Text ??= GetComponent<Text>();
        m_IsBusy = true;
        m_Lst.Clear();
        int t = m_Queue.Dequeue();
        // Text that is missing or not a whole number counts as 0.
        int c = m_Text != null && int.TryParse(m_Text.text, out int shown) ? shown : 0;
        int s = (t - c) / Steps;
        if (t > c)
        {
            // Integer division gives 0 for gaps under 20, which would never advance. From 0 to 50
            // the step is 2: 0, 2, up to 48, then 50.
            s = Math.Max(s, 1);
            // A long counter, so a step past the largest int cannot wrap and keep the loop going.
            for (long v = c; v < t; v += s) m_Lst.Add((int)v);
        }
        else
        {
            s = Math.Min(s, -1);
            for (long v = c; v > t; v += s) m_Lst.Add((int)v);
        }
        // Both loops stop short of the target, so the exact number is added last; for an unchanged
        // number it is the only entry.
        m_Lst.Add(t);
        StartCoroutine(Count());
    }

    IEnumerator Count()
    {
        for (int i = 0; i < m_Lst.Count; i++)
        {
            if (m_Text != null) m_Text.text = m_Lst[i].ToString();
            if (i < m_Lst.Count - 1) yield return new WaitForSeconds(StepTime);
        }
        m_Lst.Clear();
        m_IsBusy = false;
        CheckQueue();
    }
}
