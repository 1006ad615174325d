/*
 * Drives the ad, analytics and attribution services through the calls the game makes, and checks
 * what the player, the caller and the journals get. Services builds the object that carries the
 * service components; the ad tests then open an ad through BaseOption, let time pass with
 * StepSeconds and tap the close button of the overlay found in AdMediation.Showing. Events are
 * checked by reading back the JSON lines written to the data directory. Several switches, such as
 * HostNotUseAd, FillEnabled and Today, are static, and tests set them after building their
 * FrameKit.
 */
using System.Numerics;
using System.Text.Json;
using NitroLane.Engine;
using Vorlik;

namespace NitroLane.Tests.Frame;

public class SdkTests
{
    /// <summary>The service object of the first scene, built in code.</summary>
    static GameObject Services(FrameKit kit)
    {
        var go = new GameObject("GameSdk");
        go.AddComponent<InitorMark>();
        go.AddComponent<AvelIniter>();
        go.AddComponent<MedeInitor>();
        go.AddComponent<OrviIniter>();
        go.AddComponent<MedeRewardAd>();
        go.AddComponent<MedeInterstitialAd>();
        go.AddComponent<AdCmpProvder>();
        // Tests ask for the registered APIs as soon as this returns, so the components get two
        // frames to run first. That is far short of the two seconds the retention check waits.
        kit.Step(2);
        return go;
    }

    /// <summary>
    /// Either switch is enough by itself. No frame is stepped between the call and the assertions,
    /// so the reward must arrive inside the call.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NotUseAd_RewardsAtOnce_WithoutAnOverlay(bool byHostFlag, bool byField)
    {
        var kit = new FrameKit();
        var sdk = Services(kit);
        MedeRewardAd.HostNotUseAd = byHostFlag;
        sdk.GetComponent<MedeRewardAd>().notUseAd = byField;
        var got = new List<bool>();
        BaseOption.ShowAdvertiseBounce(ok => got.Add(ok));
        Assert.Equal(new[] { true }, got);
        Assert.Null(AdMediation.Showing);
        Assert.Null(GameObject.Find("AdOverlay"));
    }

    /// <summary>
    /// The bar fills in five seconds and the rows at 4.8 and 5.2 sit on either side of that. At 4.8
    /// the fill is 0.96, which the one-decimal comparison below rounds to 1, yet no reward is due.
    /// Beyond five seconds the expected fill is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(4.8f, false)]
    [InlineData(5.2f, true)]
    [InlineData(8f, true)]
    public void RewardedVideo_RewardsOnlyWhenClosedAfterTheBarIsFull(float closeAfter, bool rewarded)
    {
        var kit = new FrameKit();
        Services(kit);
        var got = new List<bool>();
        int closed = 0;
        AdMediation.RewardedClosed += () => closed++;
        BaseOption.ShowAdvertiseBounce(ok => got.Add(ok));
        var overlay = AdMediation.Showing;
        Assert.NotNull(overlay);
        Assert.False(APIProvider.GetAPI<IRewardAdAPI>().isReady());
        kit.StepSeconds(closeAfter);
        Assert.Equal(Math.Min(closeAfter / 5f, 1f), overlay.Bar.fillAmount, 1);
        kit.Tap(kit.ScreenCentre(overlay.CloseButton.rectTransform));
        // Closing early calls nothing back, not even with false, while the closed event is raised
        // once in both cases. Both are checked before another frame runs.
        Assert.Equal(rewarded ? new[] { true } : Array.Empty<bool>(), got);
        Assert.Equal(1, closed);
        kit.Step();
        // The reference is still held here, but the engine's == reads a destroyed object as null.
        // Assert.Null would look at the reference itself.
        Assert.True(overlay == null);
        Assert.True(APIProvider.GetAPI<IRewardAdAPI>().isReady());
    }

    [Fact]
    public void Overlay_LivesOutsideTheScenes_AboveTheGame()
    {
        var kit = new FrameKit();
        Services(kit);
        BaseOption.ShowAdvertiseBounce(_ => { });
        var canvas = AdMediation.Showing.GetComponent<Canvas>();
        Assert.True(canvas.sortingOrder >= AdOverlay.SortingOrder);
        // Being in the don't-destroy scene, the overlay outlives a change of the game's scene.
        Assert.True(AdMediation.Showing.gameObject.scene.isDontDestroyOnLoad);
    }

    [Fact]
    public void WithoutFill_NoAdShows_AndNothingReachesTheCaller()
    {
        var kit = new FrameKit();
        Services(kit);
        AdMediation.FillEnabled = false;
        var got = new List<bool>();
        Assert.False(APIProvider.GetAPI<IRewardAdAPI>().isReady());
        BaseOption.ShowAdvertiseBounce(ok => got.Add(ok));
        BaseOption.ShowInsertAdvertise();
        // A late answer would show up within these frames. The caller isn't told false either, so
        // isReady, not the callback, is what reveals a missing ad.
        kit.Step(400);
        Assert.Empty(got);
        Assert.Null(AdMediation.Showing);
        Assert.False(APIProvider.GetAPI<IInterstitialAdAPI>().isReady());
    }

    /// <summary>
    /// A tap during the wait is ignored rather than remembered: after one second the overlay stays,
    /// after two and a half it goes.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2.5f, false)]
    public void Interstitial_ClosesOnlyAfterItsWait(float tapAfter, bool stillShowing)
    {
        var kit = new FrameKit();
        Services(kit);
        kit.StepSeconds(1.2f);
        Assert.True(APIProvider.GetAPI<IInterstitialAdAPI>().isReady());
        BaseOption.ShowInsertAdvertise();
        var overlay = AdMediation.Showing;
        Assert.Equal(AdOverlay.Kind.Interstitial, overlay.AdKind);
        kit.StepSeconds(tapAfter);
        kit.Tap(kit.ScreenCentre(overlay.CloseButton.rectTransform));
        kit.Step();
        Assert.Equal(stillShowing, overlay != null);
        if (!stillShowing) Assert.True(APIProvider.GetAPI<IInterstitialAdAPI>().isReady()); // the next one is loaded
    }

    /// <summary>
    /// A journal that was never written gives an empty list, which lets tests assert that nothing
    /// was sent. Clone detaches each element from the JsonDocument it was parsed from.
    /// </summary>
    static List<JsonElement> Lines(FrameKit kit, string file)
    {
        string path = Path.Combine(kit.DataDir, file);
        if (!File.Exists(path)) return new List<JsonElement>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void SetRecord_WritesOneLinePerRecord_WithOrWithoutParameters()
    {
        var kit = new FrameKit();
        Services(kit);
        BaseOption.SetRecord("game_start", new Dictionary<string, string> { ["Mission"] = "3" });
        BaseOption.SetRecord("game_relife", null);
        var lines = Lines(kit, AnalyticsService.FileName);
        Assert.Equal(2, lines.Count);
        Assert.Equal("game_start", lines[0].GetProperty("key").GetString());
        Assert.Equal("3", lines[0].GetProperty("parameters").GetProperty("Mission").GetString());
        // Missing parameters are written as an explicit JSON null, so the property exists on every
        // line checked here.
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("parameters").ValueKind);
        Assert.True(DateTime.TryParse(lines[1].GetProperty("time").GetString(), out _));
        Assert.Empty(Lines(kit, AttributionService.FileName));
    }

    /// <summary>
    /// Launch days are offsets from a fixed date, so offset 1 is day 2. In the second row offsets
    /// 1, 2 and 6 send _day_2, _day_3 and _day_7, and offset 0 sends nothing. Repeated launches on
    /// a day send no second event, and other days send none. In the last row the first launch is at
    /// offset 5, so going back to offset 2 sends nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new string[0])]
    [InlineData(new[] { 0, 1, 2, 6 }, new[] { "_day_2", "_day_3", "_day_7" })]
    [InlineData(new[] { 0, 1, 1, 2, 2 }, new[] { "_day_2", "_day_3" })]
    [InlineData(new[] { 0, 3, 4, 5, 7, 30 }, new string[0])]
    [InlineData(new[] { 5, 2 }, new string[0])]
    public void RetentionEvents_GoOutOnDays2_3And7_OnceEach(int[] launchDays, string[] events)
    {
        var kit = new FrameKit();
        var first = new DateTime(2026, 3, 1);
        foreach (int d in launchDays)
        {
            // CheckRetention is run once per simulated launch, directly and without the service
            // object, after the clock has been replaced.
            AvelIniter.Today = () => first.AddDays(d);
            AvelIniter.CheckRetention();
        }
        var sent = Lines(kit, AttributionService.FileName).Select(l => l.GetProperty("key").GetString()).ToArray();
        Assert.Equal(events.Select(e => GameTags.AppIdentifier + e), sent);
        // The day of the first launch is stored as a day of the year and later launches leave it
        // alone: the last row keeps offset 5, not 2. All offsets stay within one year, so the
        // number doesn't wrap.
        Assert.Equal(first.AddDays(launchDays[0]).DayOfYear, PlayerPrefs.GetInt(GameTags.AppIdentifier + "_day", -1));
    }

    [Fact]
    public void AttributionStarts_AndChecksRetentionTwoSecondsLater()
    {
        var kit = new FrameKit();
        // This must be stored before the services start, so that today counts as day 2 and the
        // delayed check has one event to send.
        PlayerPrefs.SetInt(GameTags.AppIdentifier + "_day", DateTime.Now.AddDays(-1).DayOfYear);
        Services(kit);
        Assert.Empty(Lines(kit, AttributionService.FileName));
        kit.StepSeconds(2.1f);
        // On the first day of a year, yesterday's number is 365 or 366 and today's is 1, so the
        // difference isn't one day and the count is left unchecked.
        if (DateTime.Now.DayOfYear > 1) Assert.Single(Lines(kit, AttributionService.FileName));
    }

    [Fact]
    public void Registry_TakesInterfacesOnly_OnceEach()
    {
        var kit = new FrameKit();
        var sdk = Services(kit);
        var reward = sdk.GetComponent<MedeRewardAd>();
        // The type argument is inferred as the class MedeRewardAd, which is refused for not being
        // an interface.
        var e = Assert.Throws<ArgumentException>(() => APIProvider.Provide(reward));
        Assert.Equal("Just Support 'interface' Type", e.Message);
        // Services has already led to this interface being registered, so a second registration
        // throws, even with the same object. The first one stays in place, as the last assertion
        // shows.
        Assert.ThrowsAny<ArgumentException>(() => APIProvider.Provide<IRewardAdAPI>(reward));
        Assert.Null(APIProvider.GetAPI<MedeRewardAd>());
        Assert.Same(reward, APIProvider.GetAPI<IRewardAdAPI>());
    }

    [Fact]
    public void ServiceKeys_AreSettingsOfTheServiceObject()
    {
        var kit = new FrameKit();
        var sdk = Services(kit);
        Assert.Equal(22, sdk.GetComponent<AvelIniter>().key.Length);
        Assert.Matches("^[0-9a-f]{8}$", sdk.GetComponent<MedeInitor>().appKey);
        // The key set on the component is the one the mediation ends up with after start-up.
        Assert.Equal(sdk.GetComponent<MedeInitor>().appKey, AdMediation.AppKey);
        sdk.GetComponent<OrviIniter>().SetParam(new[] { "k2" });
        Assert.Equal("k2", sdk.GetComponent<OrviIniter>().key);
    }

    [Theory]
    [InlineData(AnalyticsService.FileName)]
    [InlineData(AttributionService.FileName)]
    public void AJournal_RotatesIntoAFewFilesOfBoundedSize(string file)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nitrolane-tests", "journal-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Application.persistentDataPath = dir;
        string path = Path.Combine(dir, file);
        // Sixteen records of 64 KiB padding make 1 MiB, so the loop writes a little over KeptFiles
        // + 2 MiB, enough to force rotation.
        var big = new Dictionary<string, string> { ["pad"] = new string('x', 64 * 1024) };
        for (int i = 0; i < 16 * (JsonLines.KeptFiles + 2); i++)
        {
            if (file == AnalyticsService.FileName) AnalyticsService.Event("e" + i, big);
            else AttributionService.SendEvent("e" + i, big);
        }
        // Directory.GetFiles promises no order. Ordinal sorting puts the bare name first, then the
        // numbered ones.
        var files = Directory.GetFiles(dir, file + "*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { file, file + ".1", file + ".2", file + ".3" }, files);
        foreach (var f in Directory.GetFiles(dir, file + "*"))
            Assert.True(new FileInfo(f).Length < JsonLines.MaxFileBytes + 70 * 1024, $"{f} is {new FileInfo(f).Length} bytes");
        // The newest record must be in the file without a number; rotation moves older ones away
        // from it.
        Assert.Contains("\"key\":\"e" + (16 * (JsonLines.KeptFiles + 2) - 1) + "\"", File.ReadAllText(path));
        Directory.Delete(dir, true);
    }
}
