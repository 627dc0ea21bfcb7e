using Aquarium.Engine;

namespace Game;

public sealed partial class SoundManager
{
    /// <summary>One audio source of the manager with its repeat and fade state.</summary>
    /// <remarks>
    /// Idle (<see cref="work"/> false) → playing on a play or <see cref="FadeIn"/>; a fade-in ends at full
    /// volume (1); a fade-out ends in <see cref="Stop"/>. <see cref="Pause"/> idles the node keeping its
    /// clip; <see cref="Resume"/> plays it again.
    /// </remarks>
    public sealed class SourceNode
    {
        /// <summary>Makes a node around a source on the manager's scene object.</summary>
        public SourceNode(AudioSource source) => this.source = source;

        /// <summary>Whether the node is in use (playing, or between repeats).</summary>
        public bool work;

        /// <summary>The platform source.</summary>
        public readonly AudioSource source;

        /// <summary>Plays still to come, counting the current one; −1 for background music.</summary>
        public int loop;

        /// <summary>The number of the sound-effect play it carries.</summary>
        public int uuid;

        /// <summary>Whether a fade-out runs.</summary>
        public bool isFadingOut;

        /// <summary>The fade-out's length in seconds.</summary>
        public float fadeOutTime = 1;

        /// <summary>The fade-out time left in seconds.</summary>
        public float fadedOutTime = 1;

        /// <summary>Whether a fade-in runs.</summary>
        public bool isFadingIn;

        /// <summary>The fade-in's length in seconds.</summary>
        public float fadeInTime = 1;

        /// <summary>The fade-in time left in seconds.</summary>
        public float fadedInTime = 1;

        /// <summary>One tick: replays a finished repeat, then advances the fades by <paramref name="dt"/> seconds.</summary>
        public void Update(float dt)
        {
            if (source.enabled && work && !source.isPlaying)
            {
                loop--;
                if (loop == 0)
                    work = false;
                else
                    source.Play();
            }
            if (isFadingOut)
            {
                if (fadedOutTime > 0 || source.volume > 0)
                {
                    source.volume -= dt / fadeOutTime;
                    fadedOutTime -= dt;
                }
                if (fadedOutTime <= 0 && source.volume <= 0)
                {
                    Debug.Log(source.clip?.name + "FadingOut ");
                    isFadingOut = false;
                    Stop();
                }
            }
            if (isFadingIn)
            {
                if (fadedInTime > 0 || source.volume < 1)
                {
                    source.volume += dt / fadeInTime;
                    fadedInTime -= dt;
                }
                if (fadedInTime <= 0 && source.volume >= 1)
                {
                    Debug.Log(source.clip?.name + "FadingIn ");
                    isFadingIn = false;
                }
            }
        }

        /// <summary>Stops a working, playing, enabled source and forgets its clip.</summary>
        public void Stop()
        {
            if (!source.enabled || !work || !source.isPlaying)
                return;
            source.clip = null;
            source.Stop();
            work = false;
        }

        /// <summary>Pauses a playing source; the node idles with its clip kept.</summary>
        public void Pause()
        {
            if (!source.isPlaying)
                return;
            source.Pause();
            work = false;
        }

        /// <summary>Plays the kept clip again.</summary>
        public void Resume()
        {
            if (source.clip == null)
                return;
            source.Play();
            work = true;
        }

        /// <summary>Starts a looping clip at volume 0 rising to 1 over <paramref name="time"/> seconds, ending a fade-out.</summary>
        public void FadeIn(AudioClip clip, float time)
        {
            isFadingOut = false;
            source.clip = clip;
            source.loop = true;
            source.volume = 0;
            if (source.clip == null)
                return;
            source.Play();
            loop = -1;
            work = true;
            isFadingIn = true;
            fadeInTime = fadedInTime = time;
        }

        /// <summary>Fades the volume to 0 over <paramref name="time"/> seconds and then stops, ending a fade-in.</summary>
        public void FadeOut(float time)
        {
            isFadingIn = false;
            isFadingOut = true;
            fadeOutTime = fadedOutTime = time;
        }
    }
}
