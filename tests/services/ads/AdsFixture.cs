using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Network;
using TopCover.Services;
using TopCover.Tests.Support;

namespace TopCover.Tests.Services.Ads;

/// <summary>
/// A game scene at build index 0 with a level controller over three levels and an ad controller, run against
/// either the scripted network or the local stand-in. Every load of the scene makes a new ad controller, as a
/// level scene does.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string SdkKey = "key-5c1e9b77d2";
    public const string InterstitialId = "inter-0a4f63";
    public const string RewardedId = "reward-9d27e1";
    public const float Interval = 30f;

    public AdsFixture(int realLevel = 2, Action<ApplovinAdsController>? setup = null, LocalAdNetworkOptions? standIn = null)
    {
        Test = new TestWorld();
        var world = Test.World;
        var levels = new GameLevelData[3];
        for (var i = 0; i < levels.Length; i++)
        {
            var name = "Level " + (i + 1);
            levels[i] = DataAsset.Create<GameLevelData>(name, world);
            world.Content.Register(GameLevelData.ContentPrefix + name, () => SceneObject.CreateTemplate(name));
        }
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, (realLevel - 1) % levels.Length);
        Network = new LocalNetworkStatus();
        world.SetService<INetworkStatus>(Network);
        if (standIn != null)
            StandIn = LocalAdNetwork.Install(world, standIn);
        else
        {
            Scripted = new ScriptedAdSdk(world);
            world.SetService<IAdMediationSdk>(Scripted);
        }
        world.Scenes.Register(0, "Game", _ =>
        {
            new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller => controller.gameLevels = levels);
            new SceneObject("Ads").AddComponent<ApplovinAdsController>(ads =>
            {
                ads.appLovinSDKkey = SdkKey;
                ads.androidInterstitialId = InterstitialId;
                ads.androidRewardedVideoId = RewardedId;
                ads.androidBannerId = "banner-3b8c";
                ads.iosBannerId = "ios-banner-77aa";
                ads.iosInterstitialId = "ios-inter-12cd";
                ads.iosRewardedVideoId = "ios-reward-e5f0";
                ads.interstitialTimer = Interval;
                setup?.Invoke(ads);
            });
        });
    }

    public TestWorld Test { get; }

    public ScriptedAdSdk? Scripted { get; }

    public LocalAdNetwork? StandIn { get; }

    public LocalNetworkStatus Network { get; }

    public ApplovinAdsController Ads => ApplovinAdsController.instance!;

    /// <summary>Analytics events whose name starts with "video_ads".</summary>
    public List<(string Name, TopCover.Platform.Analytics.AnalyticsParameters Parameters)> AdEvents() =>
        Test.Analytics.Events.Where(entry => entry.Name.StartsWith("video_ads", StringComparison.Ordinal)).ToList();

    /// <summary>Loads the game scene and runs its first frame, in which the ad controller starts the network.</summary>
    public ApplovinAdsController Start()
    {
        Test.World.Scenes.Load(0);
        Test.Step();
        return Ads;
    }

    /// <summary>Steps frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> more have passed.</summary>
    public void Run(float seconds, float frameSeconds = 0.05f)
    {
        var frames = (int)System.Math.Round(seconds / frameSeconds);
        Test.StepFrames(frames, frameSeconds);
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="limitSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, float limitSeconds = 300f, float frameSeconds = 0.05f)
    {
        for (var elapsed = 0f; !done(); elapsed += frameSeconds)
        {
            if (elapsed > limitSeconds)
                throw new TimeoutException($"Not reached within {limitSeconds} s.");
            Test.Step(frameSeconds);
        }
    }

    public void Dispose()
    {
        ApplovinAdsController.OnRewardedVideoComplete = null;
        Test.Dispose();
    }
}
