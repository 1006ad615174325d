namespace NitroLane;

/// <summary>
/// Plays short sound effects on a small pool of sources: at most 8 sources, at most two copies of one sound,
/// finished sources reused first. Also starts the vibration of hits.
/// </summary>
public class AudioEffectMgr : SingletonMono<AudioEffectMgr>
{
    /// <summary>Volume given to every new effect source.</summary>
    public static float Volume = 1f;

    // More than this many sources are trimmed before a new one is added, so 8 is the most there are.
    const int KeepBeforeAdd = 7;

    readonly List<AudioInfo> m_AudioList = new();
    public bool ShockEnable = true;
    public bool AudioEnable = true;

    public IReadOnlyList<AudioInfo> AudioList => m_AudioList;

    public override void OnAwake()
    {
        base.OnAwake();
        GetMemberReference();
    }

    public override void OnStart()
    {
        base.OnStart();
        OnInit();
    }

    public override void OnBeforeDestroy()
    {
        base.OnBeforeDestroy();
        DestroySelf();
    }

    public void GetMemberReference() { }
    public void OnInit() { }
    public void DestroySelf() { }

    public void Play(string audioPath, Vector3 pos, bool is3D)
    {
        if (!AudioEnable) return;
        var clip = ResourcesMgr.Instance.Load<AudioClip>(audioPath, false, true);
        if (clip == null) return;
        var info = FindSameAudio(clip.name);
        if (info != null)
        {
            info.AudioName = clip.name;
            info.CurrentAudioSource.clip = clip;
        }
        else
        {
            RemoveOverSound();
            info = new AudioInfo(clip, gameObject);
            m_AudioList.Add(info);
        }
        info.Play(pos, is3D);
    }

    /// <summary>A finished source (any sound), else the copy of this sound that ends first once two are playing, else none.</summary>
    public AudioInfo FindSameAudio(string audioName)
    {
        float now = Time.time;
        foreach (var a in m_AudioList)
            if (now > a.PlayEndTime) return a;
        AudioInfo first = null;
        int same = 0;
        foreach (var a in m_AudioList)
        {
            if (a.AudioName != audioName) continue;
            same++;
            if (first == null || a.PlayEndTime < first.PlayEndTime) first = a;
        }
        return same < 2 ? null : first;
    }

    public void RemoveOverSound()
    {
        float now = Time.time;
        if (m_AudioList.Count > KeepBeforeAdd)
        {
            for (int i = m_AudioList.Count - 1; i >= 0; i--)
            {
                if (now <= m_AudioList[i].PlayEndTime) continue;
                m_AudioList[i].Destroy();
                m_AudioList.RemoveAt(i);
            }
        }
        while (m_AudioList.Count > KeepBeforeAdd)
        {
            int first = 0;
            for (int i = 1; i < m_AudioList.Count; i++)
                if (m_AudioList[i].PlayEndTime < m_AudioList[first].PlayEndTime) first = i;
            m_AudioList[first].Destroy();
            m_AudioList.RemoveAt(first);
        }
    }

    public void SetPlayAudio(bool enable) => AudioEnable = enable;

    /// <summary>Vibrates with the pattern while vibration is on.</summary>
    public void PlayShock(HapticTypes type)
    {
        if (!ShockEnable) return;
        Haptics.Play(type);
    }

    /// <summary>One pooled effect source, on its own object "Audio_" + sound name under the player's object.</summary>
    public class AudioInfo
    {
        public AudioSource CurrentAudioSource;
        public string AudioName;
        public float PlayEndTime;
        public bool Is3D;

        public AudioInfo(AudioClip clip, GameObject parent)
        {
            AudioName = clip.name;
            var go = new GameObject("Audio_" + clip.name);
            go.transform.SetParent(parent.transform, false);
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.loop = false;
            src.volume = Volume;
            src.minDistance = 30f;
            src.maxDistance = 200f;
            src.panStereo = 0f;
            src.clip = clip;
            CurrentAudioSource = src;
        }

        public void Play(Vector3 pos, bool is3D)
        {
            var src = CurrentAudioSource;
            PlayEndTime = Time.time + (src.clip?.length ?? 0f);
            src.transform.position = pos;
            src.Stop();
            src.spatialBlend = is3D ? 1f : 0f;
            src.Play();
        }

        public void Stop()
        {
            CurrentAudioSource.Stop();
            PlayEndTime = 0f;
        }

        public void Destroy()
        {
            Stop();
            EngineObject.Destroy(CurrentAudioSource.gameObject);
        }
    }
}
