using System.Globalization;
using Engine.Audio;
using Game.Assets;
using Game.Core;
using Game.Save;
using Game.Sched;

namespace Game.Audio;

/// <summary>
/// Plays all music and effects through three players — music, one-off effects and one looping
/// effect — with the two saved volumes. Clips load by name from pack sounds on first use and stay.
/// </summary>
public sealed class SoundManager : ManagerComponent<SoundManager>
{
    public AudioListener? m_AudioListener;
    public AudioSource? m_ASBGM;
    public AudioSource? m_ASEffect;
    public AudioSource? m_ASEffectLoop;
    public readonly Dictionary<SoundName, AudioClip?> m_ACDic = new();

    public void Init()
    {
        m_AudioListener = Node.AddComponent<AudioListener>();
        m_ASBGM = Node.AddComponent<AudioSource>();
        m_ASEffect = Node.AddComponent<AudioSource>();
        m_ASEffectLoop = Node.AddComponent<AudioSource>();
        m_ASBGM.SetLoop(true);
        m_ASEffect.SetLoop(false);
        m_ASEffectLoop.SetLoop(true);
        m_ASBGM.SetVolume(ReadVolume(AppConst.KeySoundBGM));
        float effects = ReadVolume(AppConst.KeySoundEffect);
        m_ASEffect.SetVolume(effects);
        m_ASEffectLoop.SetVolume(effects);
    }

    private static float ReadVolume(string key) =>
        GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, "1").ToFloat();

    public void SetVolumeBGM(float value)
    {
        Players.bgm.SetVolume(value);
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeySoundBGM, value.ToString(CultureInfo.InvariantCulture));
    }

    public void SetVolumeEffect(float value)
    {
        Players.effectLoop.SetVolume(value);
        Players.effect.SetVolume(value);
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeySoundEffect, value.ToString(CultureInfo.InvariantCulture));
    }

    public void PlayBGM(SoundName soundName)
    {
        var clip = GetClip(soundName);
        var bgm = Players.bgm;
        if (bgm.IsPlaying && bgm.Clip == clip) return;
        bgm.Clip = clip;
        bgm.Play();
    }

    /// <summary>A one-off effect at <paramref name="volumeScale"/> times the effects volume, on top of
    /// whatever already plays. An interrupting effect replaces the player's main clip instead.</summary>
    public void PlayEffect(SoundName soundName, float volumeScale = 1f, bool interrupt = false)
    {
        var clip = GetClip(soundName);
        var effect = Players.effect;
        if (!interrupt)
        {
            effect.PlayOneShot(clip, volumeScale);
            return;
        }
        // Nothing in the game interrupts; this keeps the effects setting as the volume's base
        // rather than letting one call override it.
        effect.Clip = clip;
        effect.SetLoop(false);
        effect.Play();
    }

    /// <summary>A looping effect; it replaces the one playing and repeats until stopped.</summary>
    public void PlayEffect(SoundName soundName, bool loop)
    {
        var clip = GetClip(soundName);
        var player = Players.effectLoop;
        player.Clip = clip;
        player.Play();
    }

    public void PlayEffectDelay(SoundName soundName, float delay)
    {
        var clip = GetClip(soundName);
        CoroutineManager.Instance.DelayTime(delay, () => Players.effect.PlayOneShot(clip, 1f));
    }

    public void StopEffectLoop() => Players.effectLoop.Stop();

    public void StopEffect() => Players.effect.Stop();

    public void StopBGM() => Players.bgm.Stop();

    public void Mute(bool IsMute)
    {
        Players.effectLoop.SetMute(IsMute);
        Players.effect.SetMute(IsMute);
        Players.bgm.SetMute(IsMute);
    }

    /// <summary>The clip of a name, loaded once (a missing clip is remembered as missing).</summary>
    public AudioClip? GetClip(SoundName name)
    {
        if (m_ACDic.TryGetValue(name, out var clip)) return clip;
        clip = AssetBundleManager.Instance.LoadAsset<AudioClip>(AssetBundleNames.sounds, name.ToString());
        m_ACDic[name] = clip;
        return clip;
    }

    private (AudioSource bgm, AudioSource effect, AudioSource effectLoop) Players =>
        m_ASBGM != null && m_ASEffect != null && m_ASEffectLoop != null
            ? (m_ASBGM, m_ASEffect, m_ASEffectLoop)
            : throw new InvalidOperationException("SoundManager.Init has not run");
}
