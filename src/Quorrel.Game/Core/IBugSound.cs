namespace Quorrel.Game.Core;

/// <summary>The bug's sound effect, played by the sound manager when there is one.</summary>
public interface IBugSound
{
    void PlaySFXBug();
}
