/*
 * Fills in the sound hooks; InitSound must come first, as PlayBGM throws without its players.
 */
using Game.Audio;

namespace Game.Core;

public sealed partial class GameManager
{
    partial void InitSound() => SoundManager.Instance.Init();

    partial void PlayMainMusic() => SoundManager.Instance.PlayBGM(SoundName.bgm_main);
}
