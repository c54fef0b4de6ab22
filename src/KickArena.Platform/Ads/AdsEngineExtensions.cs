using KickArena.Platform.Core;

namespace KickArena.Platform.Ads;

/// <summary>The ads service of an engine.</summary>
public static class AdsEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>The local simulated ads service: nothing it does leaves the machine.</summary>
        public AdsService Ads => engine.GetModule<AdsService>();
    }
}
