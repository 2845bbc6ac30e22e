namespace Quorrel.Game.Core;

/// <summary>
/// What the screens need of the sound manager: the button click and the two mute switches.
/// The sound manager registers itself as this scene service; without one the screens stay silent.
/// </summary>
public interface IScreenSound
{
    void PlaySFXButtonClick();
    void SetActiveMusic(bool on);
    void SetActiveSFX(bool on);
}
