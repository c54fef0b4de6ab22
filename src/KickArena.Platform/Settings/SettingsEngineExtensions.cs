using KickArena.Platform.Core;

namespace KickArena.Platform.Settings;

/// <summary>The player's settings of an engine.</summary>
public static class SettingsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The player's persistent settings, opened on first use from <see cref="EngineOptions.DataDirectory"/>.</summary>
        public SettingsStore Settings => engine.GetModule<SettingsModule>().Store;
    }
}
