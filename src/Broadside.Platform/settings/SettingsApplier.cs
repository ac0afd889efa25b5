using Broadside.Platform.Audio;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Platform.Settings;

/// <summary>
/// Hands every change of the settings to what it steers, in the frame it was made: the audio gains, the UI
/// scale and the sticks' dead zone. The window's own settings (mode, size, v-sync, frame cap) are the window
/// host's; the camera, shake and flash settings are read by their users from <see cref="SettingsStore.Values"/>.
/// </summary>
public sealed class SettingsApplier : IFrameSystem
{
    private readonly PlayerSettings _settings;
    private int _applied = -1;

    private SettingsApplier(PlayerSettings settings) => _settings = settings;

    /// <summary>Applies the settings now and after every change (input stage, before the UI routes pointers).</summary>
    public static void Install(GameRuntime runtime, PlayerSettings settings)
    {
        var applier = new SettingsApplier(settings);
        runtime.AddSystem(FrameStage.Input, applier, order: -60);
        applier.Step(runtime);
    }

    /// <inheritdoc />
    public void Step(GameRuntime runtime)
    {
        if (_settings.Version == _applied)
        {
            return;
        }

        _applied = _settings.Version;
        runtime.GetService<AudioOutput>()?.SetVolumes(_settings.MasterGain, _settings.MusicGain, _settings.EffectsGain);
        if (runtime.GetService<UiSystem>() is { } ui)
        {
            ui.UiScale = _settings.UiScale;
        }

        if (runtime.GetService<InputState>() is { } input)
        {
            input.StickDeadZone = _settings.PadDeadZone;
        }
    }
}
