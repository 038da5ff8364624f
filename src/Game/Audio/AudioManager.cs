namespace Ironyard.Game.Audio;

/// <summary>The one owner of the interface and game-flow sounds and of the background music.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance;

    public void TapSound() { }
    public void TapBackSound() { }
    public void BackButtonSound() { }
    public void PopupSound() { }
    public void BuySound() { }
    public void LowCoinsSound() { }
    public void ModeSelectionSound() { }
    public void MenuSelectionSOund() { }
    public void LevelCompleteSound() { }
    public void InstructionPanelSound() { }
    public void Storesounds() { }
    public void Itemclicked() { }
    public void HintSound(string soundName) { }
    public void IsMusicOn() { }
    public void SetBgMusic(AudioClip? newMusic, float volume) { }
    public void StopBGMusic() { }
    public void MusicToggle(int value) { }
    public void SoundToggle(int value) { }
}
