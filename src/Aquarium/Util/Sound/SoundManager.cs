using Aquarium.Engine;
using QXFramework.Core.Singleton;
using QXFramework.Game;

namespace Game;

/// <summary>Plays the game's background music and sound effects; the scripts drive it.</summary>
/// <remarks>
/// <para>Background music runs on two nodes, <see cref="m_BGSource"/> and <see cref="m_BGSource1"/>, that
/// cross-fade over 5 seconds when the music changes. Sound effects run on a pool of nodes that grows with
/// the most effects ever playing at once; a node is reused once its source falls silent, and every play
/// gets a number (<see cref="sourceUUID"/>) by which <see cref="StopSound"/> finds it.</para>
/// <para>Sounds are named by an id under "Res/music/" ("bubble.wav" is "Res/music/bubble.wav"), loaded
/// synchronously through the game's resource access (<see cref="PreloadAssets.AssetBundleResource"/>) or,
/// before the boot has made one (a scene played on its own in development), through the engine's asset
/// resolver. Main thread only.</para>
/// </remarks>
public sealed partial class SoundManager : ComponentSingleton<SoundManager>
{
    private const float BgmFadeSeconds = 5f;

    /// <summary>The number the next sound-effect play gets; counts across the whole run.</summary>
    public static int sourceUUID;

    /// <summary>The first background node: the one that pause, resume, stop and volume operations reach.</summary>
    internal SourceNode? m_BGSource;

    /// <summary>The second background node, the cross-fade partner.</summary>
    internal SourceNode? m_BGSource1;

    /// <summary>The sound-effect pool, in creation order; nodes are never removed.</summary>
    internal readonly List<SourceNode> m_soundSources = [];

    private float m_volume = 1f;
    private bool m_isCloseAllSound;

    /// <summary>The output group of both background sources.</summary>
    [SerializeField]
    public AudioMixerGroup? BGMamg { get; set; }

    /// <summary>The output group of sound effects.</summary>
    [SerializeField]
    public AudioMixerGroup? Effectamg { get; set; }

    /// <summary>The master volume; setting it sets every source's volume at once.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = value;
            if (m_BGSource != null) m_BGSource.source.volume = value;
            if (m_BGSource1 != null) m_BGSource1.source.volume = value;
            foreach (SourceNode node in m_soundSources)
                node.source.volume = value;
        }
    }

    /// <summary>The master switch: true stops every effect and pauses the background music; false resumes the music.</summary>
    public bool IsCloseAllSound
    {
        get => m_isCloseAllSound;
        set
        {
            m_isCloseAllSound = value;
            if (value)
            {
                StopAllSound();
                m_BGSource?.Pause();
            }
            else
            {
                ResumeBgSound();
            }
        }
    }

    /// <summary>The single instance.</summary>
    public static SoundManager? getInstance() => Instance;

    /// <summary>Loads the clip of a sound id and, when found, makes it the background music.</summary>
    public void PlayBGM(string id)
    {
        AudioClip? clip = loadAudioClip(id);
        if (clip != null)
            PlayBGM(clip);
    }

    /// <summary>Starts the background music, or cross-fades from the node that plays to the other one.</summary>
    public void PlayBGM(AudioClip? clip)
    {
        if (clip != null && m_BGSource != null && m_BGSource1 != null)
        {
            if (!m_BGSource.work && !m_BGSource1.work)
            {
                m_BGSource.FadeIn(clip, BgmFadeSeconds);
            }
            else if (m_BGSource.work)
            {
                m_BGSource.FadeOut(BgmFadeSeconds);
                m_BGSource1.FadeIn(clip, BgmFadeSeconds);
            }
            else
            {
                m_BGSource1.FadeOut(BgmFadeSeconds);
                m_BGSource.FadeIn(clip, BgmFadeSeconds);
            }
        }
        if (m_isCloseAllSound)
            m_BGSource?.Pause();
    }

    /// <summary>Stops the first background node.</summary>
    public void StopBgSound() => m_BGSource?.Stop();

    /// <summary>Pauses the first background node.</summary>
    public void PauseBgSound() => m_BGSource?.Pause();

    /// <summary>Resumes the first background node unless all sound is closed.</summary>
    public void ResumeBgSound()
    {
        if (!m_isCloseAllSound)
            m_BGSource?.Resume();
    }

    /// <summary>Sets the volume of the first background node's source only.</summary>
    public void SetBgVolume(float v)
    {
        if (m_BGSource?.source != null)
            m_BGSource.source.volume = v;
    }

    /// <summary>Plays the clip of a sound id <paramref name="loopCount"/> times (below 1: without end); its play number, or −1.</summary>
    public int PlaySound(string soundId, int loopCount)
    {
        AudioClip? clip = loadAudioClip(soundId);
        return clip == null ? -1 : PlaySoundClip(clip, loopCount);
    }

    /// <summary>Plays a clip on the first silent pooled node (a new one when all play); its play number, or −1 when all sound is closed or there is no clip.</summary>
    /// <remarks>
    /// A count n ≥ 1 plays n times in all, the node replaying the clip; a negative count loops on the
    /// source itself; 0 is replayed by the node without end.
    /// </remarks>
    public int PlaySoundClip(AudioClip? clip, int loopCount)
    {
        if (m_isCloseAllSound || clip == null)
            return -1;
        SourceNode? node = null;
        foreach (SourceNode pooled in m_soundSources)
        {
            if (!pooled.source.isPlaying)
            {
                node = pooled;
                break;
            }
        }
        if (node == null)
        {
            AudioSource source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            node = new SourceNode(source);
            m_soundSources.Add(node);
        }
        AudioSource s = node.source;
        s.Stop();
        s.clip = clip;
        s.loop = loopCount < 0;
        s.volume = m_volume;
        s.outputAudioMixerGroup = Effectamg;
        s.Play();
        node.loop = loopCount;
        node.work = true;
        node.uuid = sourceUUID++;
        return node.uuid;
    }

    /// <summary>Stops every pooled node that carries play number <paramref name="id"/>.</summary>
    public void StopSound(int id)
    {
        foreach (SourceNode node in m_soundSources)
            if (node.uuid == id)
                node.Stop();
    }

    /// <summary>Stops every sound effect; the background music goes on.</summary>
    public void StopAllSound()
    {
        foreach (SourceNode node in m_soundSources)
            node.Stop();
    }

    /// <summary>Loads the clip at "Res/music/" + <paramref name="soundId"/>, or warns and gives null.</summary>
    public AudioClip? loadAudioClip(string soundId)
    {
        string path = SoundPath(soundId);
        AudioClip? clip = LoadClip(path);
        if (clip == null)
            Debug.LogWarning("加载Sound音效文件失败，请检查是否正确的配置了音效文件---->soundId:" + soundId);
        return clip;
    }

    /// <inheritdoc/>
    protected override void OnInit()
    {
        m_BGSource = NewBackgroundNode();
        m_BGSource1 = NewBackgroundNode();
    }

    /// <summary>Ticks the working effect nodes in pool order, then both background nodes.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Update never adds to the pool, so indexing the live list is safe.
        for (int i = 0; i < m_soundSources.Count; i++)
        {
            SourceNode node = m_soundSources[i];
            if (node.work)
                node.Update(dt);
        }
        m_BGSource?.Update(dt);
        m_BGSource1?.Update(dt);
    }

    private SourceNode NewBackgroundNode()
    {
        AudioSource source = gameObject.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = BGMamg;
        return new SourceNode(source);
    }

    private static string SoundPath(string name) => string.Format("Res/music/{0}", name);

    private static AudioClip? LoadClip(string path)
    {
        if (PreloadAssets.Instance?.AssetBundleResource is { } resources)
            return resources.LoadAsset<AudioClip>(path);
        return AssetResolver.Current.TryLoadAsset("Assets/" + path, typeof(AudioClip), out EngineObject? asset)
            ? asset as AudioClip
            : null;
    }
}
