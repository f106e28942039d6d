namespace Velmorra.Engine.Audio;

/// <summary>The volumes over every source: the master volume, the player's music and effects volumes, and the music's duck.</summary>
public sealed partial class AudioSystem
{
    public const float DuckSeconds = 0.5f;

    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicDuckTarget = 1f;
    private float _musicDuck = 1f;

    /// <summary>Master volume 0..1 for everything the host plays.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? _masterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's music volume 0..1, over the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? _musicVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's effects volume 0..1 (everything that is not music), over the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? _effectsVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How far the music is ducked (1: not at all); it glides there over <see cref="DuckSeconds"/> of real time.</summary>
    public float MusicDuck
    {
        get => _musicDuckTarget;
        set => _musicDuckTarget = float.IsNaN(value) ? _musicDuckTarget : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The duck level the music has reached now.</summary>
    public float MusicDuckNow => _musicDuck;

    private float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? _musicVolume * _musicDuck : _effectsVolume;

    private void GlideDuck(float dt)
    {
        var step = dt / DuckSeconds;
        _musicDuck = _musicDuck < _musicDuckTarget
            ? MathF.Min(_musicDuckTarget, _musicDuck + step)
            : MathF.Max(_musicDuckTarget, _musicDuck - step);
    }
}
