/*
 * Turns the settings panel's inputs into stored volumes, a quality level and a flag choice. Each
 * volume goes from slider to preference, then from preference to slider and audio source; the
 * menu's start reuses that second half to restore it. The flag methods only set a shared static
 * index, which FlagSelection reads to paint.
 */
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.Menu;

// The settings panel: music and effects volume, graphics quality, and the flag.
public sealed partial class MenuUiHandler
{
    /// <summary>
    /// The argument is ignored: the value is read from the slider field, so with that field null
    /// nothing is saved.
    /// </summary>
    public void VolumeSlider(float volume) => SaveVolumeButn();

    public void SaveVolumeButn()
    {
        if (volumeSlider != null) Prefs.SetFloat(SavedKeys.MusicVolume, volumeSlider.Value);
        LoadValues();
    }

    public void LoadValues()
    {
        var v = Prefs.GetFloat(SavedKeys.MusicVolume, SavedKeys.DefaultVolume);
        if (volumeSlider != null) volumeSlider.Value = v;
        if (MusicVolume != null) MusicVolume.Volume = v;
    }

    public void SFXSLIDER(float volume) => SaveVolumeButnSFX();

    public void SaveVolumeButnSFX()
    {
        if (SFXSlider != null) Prefs.SetFloat(SavedKeys.EffectsVolume, SFXSlider.Value);
        LoadValuesSFX();
    }

    public void LoadValuesSFX()
    {
        var v = Prefs.GetFloat(SavedKeys.EffectsVolume, SavedKeys.DefaultVolume);
        if (SFXSlider != null) SFXSlider.Value = v;
        if (SFXvolumeAudio != null) SFXvolumeAudio.Volume = v;
    }

    /// <summary>
    /// Not written to the preferences, and the menu's next start replaces it with the memory-based
    /// pick.
    /// </summary>
    public void LowQuality() => World.Display.SetQualityLevel(0, true);

    public void MedQuality() => World.Display.SetQualityLevel(2, true);

    public void HighQuality() => World.Display.SetQualityLevel(3, true);

    /// <summary>Picks the quality level from the machine's memory: up to 4 GB low, up to 6 GB medium, else high.</summary>
    public void AutoDetectGraphicSetting()
    {
        var megabytes = Services.Device.SystemMemoryMegabytes;
        // Both limits are inclusive: 6144 MB gives 2, 6145 MB gives 3.
        var level = megabytes <= 4096 ? 0 : megabytes <= 6144 ? 2 : 3;
        World.Display.SetQualityLevel(level, true);
    }

    public void pak() => flagcount = 0;

    public void Ind() => flagcount = 1;

    public void bang() => flagcount = 2;

    public void braz() => flagcount = 3;

    public void nep() => flagcount = 4;

    /// <summary>Paints the three menu flags with the chosen flag.</summary>
    public void FlagSelection()
    {
        // With only three materials, index 3 returns here and the flags keep their current
        // material.
        if (flagcount < 0 || flagcount > 4 || flagcount >= flagMaterials.Count) return;
        var material = flagMaterials[flagcount];
        if (MeshFlag != null) MeshFlag.Material = material;
        if (MeshFlag1 != null) MeshFlag1.Material = material;
        if (MeshFlag2 != null) MeshFlag2.Material = material;
    }
}
