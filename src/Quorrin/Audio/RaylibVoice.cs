/*
 * Plays one clip at a time and reports through IsPlaying whether it is still going. Assigning Clip
 * only records it; the first Play loads it, either as an alias of samples held by ClipLibrary or,
 * when the clip is over the streaming length, as a music stream opened from its file. At most one
 * of _sound and _music is therefore set. Update must then run each frame, since it feeds the
 * stream and notices when a clip has ended.
 */
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Audio;

/// <summary>
/// One voice on the sound device: a sound alias of its clip, or a music stream of its own for a long
/// clip. Playing restarts the clip from its beginning. A looping sound is started again when it ends;
/// a looping stream loops by itself. Volume is the voice's times its output group's, followed each frame.
/// </summary>
internal sealed class RaylibVoice : IVoice
{
    private readonly RaylibAudio _owner;
    private AudioClip? _clip;
    /// <summary>
    /// Set once loading has been tried, even if it failed, so a broken clip is not loaded again at
    /// each Play; only Release clears it.
    /// </summary>
    private bool _loaded;
    private Sound? _sound;
    private Music? _music;
    private bool _playing;
    private bool _paused;
    private float _appliedVolume = -1;
    private float _appliedPitch = -1;

    public RaylibVoice(RaylibAudio owner) => _owner = owner;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the clip already held leaves it playing, while a different one or null
            // stops and unloads the old.
            if (ReferenceEquals(value, _clip))
                return;
            Release();
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public AudioMixerGroup? Output { get; set; }
    public bool IsPlaying => _playing;

    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused)
                return;
            _paused = value;
            // A stopped voice has nothing to hold; its next Play starts afresh.
            if (!_playing)
                return;
            if (_music is { } music)
            {
                if (value) PauseMusicStream(music);
                else ResumeMusicStream(music);
            }
            if (_sound is { } sound)
            {
                if (value) PauseSound(sound);
                else ResumeSound(sound);
            }
        }
    }

    /// <summary>
    /// With Volume 0.5 and a group at 0.4 this gives 0.2; without a group the factor is 1, and a
    /// negative product becomes 0.
    /// </summary>
    private float EffectiveVolume => Math.Max(0, Volume * (Output?.Volume ?? 1f));

    public void Play()
    {
        if (_clip is null)
            return;
        Load(_clip);
        _paused = false;
        // Forced because a newly loaded sound has not been given these levels, even when they
        // equal the last ones applied to the previous clip.
        ApplyLevels(force: true);
        if (_music is { } music)
        {
            StopMusicStream(music);
            music.Looping = Loop;
            // Music is a struct, so the changed copy has to be stored back for Looping to last.
            _music = music;
            PlayMusicStream(music);
            _playing = true;
        }
        else if (_sound is { } sound)
        {
            StopSound(sound);
            PlaySound(sound);
            _playing = true;
        }
    }

    public void Stop()
    {
        if (_music is { } music) StopMusicStream(music);
        if (_sound is { } sound) StopSound(sound);
        _playing = false;
    }

    /// <summary>
    /// Borrows a sound from the clip's shared pool and keeps no hold on it, so Stop, Paused and
    /// later volume changes on this voice do not reach it.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (_owner.Clips.OneShot(clip) is not { } sound)
            return;
        SetSoundVolume(sound, Math.Max(0, volume) * EffectiveVolume);
        SetSoundPitch(sound, Pitch);
        // When the whole pool is busy, the sound handed out is still playing and is cut off here.
        StopSound(sound);
        PlaySound(sound);
    }

    /// <summary>Once per frame: feeds the stream, restarts a looping sound, follows volume and pitch.</summary>
    public void Update()
    {
        // raylib reports a paused sound as not playing, so without this check a pause would pass
        // for the clip's end.
        if (!_playing || _paused)
            return;
        ApplyLevels(force: false);
        if (_music is { } music)
        {
            if (music.Looping != Loop)
            {
                music.Looping = Loop;
                _music = music;
            }
            UpdateMusicStream(music);
            if (!IsMusicStreamPlaying(music))
                _playing = false;
        }
        else if (_sound is { } sound && !IsSoundPlaying(sound))
        {
            if (Loop)
                PlaySound(sound);
            else
                _playing = false;
        }
    }

    public void Dispose()
    {
        // The alias has to go before ClipLibrary unloads the samples it shares, which is why
        // RaylibAudio disposes its voices first.
        Release();
        _owner.Remove(this);
    }

    private void Load(AudioClip clip)
    {
        if (_loaded)
            return;
        _loaded = true;
        if (!ClipLibrary.Streams(clip))
        {
            _sound = _owner.Clips.NewAlias(clip);
            return;
        }
        if (_owner.Clips.FileOf(clip) is not { } file)
            return;
        var music = LoadMusicStream(file);
        if (IsMusicValid(music))
            _music = music;
        else
            _owner.Log.Warning($"Audio: clip '{clip.Path}' cannot be streamed.");
    }

    private void ApplyLevels(bool force)
    {
        var volume = EffectiveVolume;
        if (force || volume != _appliedVolume)
        {
            if (_music is { } music) SetMusicVolume(music, volume);
            if (_sound is { } sound) SetSoundVolume(sound, volume);
            _appliedVolume = volume;
        }
        if (force || Pitch != _appliedPitch)
        {
            if (_music is { } music) SetMusicPitch(music, Pitch);
            if (_sound is { } sound) SetSoundPitch(sound, Pitch);
            _appliedPitch = Pitch;
        }
    }

    private void Release()
    {
        Stop();
        if (_music is { } music) UnloadMusicStream(music);
        if (_sound is { } sound) UnloadSoundAlias(sound);
        _music = null;
        _sound = null;
        _loaded = false;
    }
}
