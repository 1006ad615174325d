using System.Reflection;
using NitroLane.Engine;
using Vorlik;

namespace NitroLane.Testing;

/// <summary>
/// Forgets the game's process-wide state (every singleton, the ad and analytics adapters' statics, open
/// bundles, the effects volume, the date source), so that a new world starts as a fresh process would.
/// Tests and the bench run many worlds in one process; each calls this before building its own.
/// </summary>
public static class GameState
{
    public static void Reset()
    {
        foreach (var t in typeof(Singleton<>).Assembly.GetTypes())
        {
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType) continue;
                var def = b.GetGenericTypeDefinition();
                if (def != typeof(Singleton<>) && def != typeof(SingletonMono<>) && def != typeof(SingletonNet<>)) continue;
                b.GetField("instance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
            }
        }
        APIProvider.ads.Clear();
        AdMediation.Reset();
        MedeRewardAd.HostNotUseAd = false;
        AssetBundle.UnloadAllAssetBundles(false);
        AudioEffectMgr.Volume = 1f;
        AvelIniter.Today = () => DateTime.Now;
    }
}
