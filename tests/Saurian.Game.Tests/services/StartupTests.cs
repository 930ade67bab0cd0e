/*
 * Drives the game's online start-up through success, failure and refusal, and checks what it
 * leaves behind. A test builds a ServicesGame against a TestHost that serves the configuration, a
 * RawHttpServer with hand-made answers, or no address at all. It then adjusts the host, timeouts
 * or architecture before the first frame, runs frames with StartUp or StepUntil, and reads the
 * plugin manager, the data, the log or the host's statistics. Handlers are reached through static
 * instances and preferences live in the data directory, so tests with two runs dispose the first
 * game before building the second.
 */
using System.Text.Json.Nodes;

namespace Saurian.Game.Tests.Services;

public sealed class StartupTests : OwningTest
{
    /// <summary>
    /// Without a directory the game uses the inherited data directory, the same one the two-run
    /// tests pass explicitly to carry preferences from one game to the next.
    /// </summary>
    ServicesGame Game(string? url, string? dir = null) => Own(new ServicesGame(url, dir ?? data));

    /// <summary>
    /// Reads the host's counters at the moment of the call, so callers first step the game until
    /// its requests are done. An answer that is not a JSON object fails the cast.
    /// </summary>
    static JsonObject Stats(TestHost h) => (JsonObject)JsonNode.Parse(h.Get("/stats"))!;

    [Fact]
    public void Online_start_up_loads_both_documents_from_the_host_takes_its_time_and_opens_the_first_scene()
    {
        var host = Own(new TestHost());
        var g = Game(host.url);
        g.StartUp();
        Assert.True(g.pm.isInternetAvailable);
        Assert.True(g.data.isInitilized);
        Assert.False(g.data.commonDataPackaged);
        Assert.False(g.data.baseDataPackaged);
        Assert.Equal("com.saurian.raptorrun", g.data.CommonData.MoreGames);
        // The order matters: the first entry decides which network starts, which is why
        // MenuAdStarted is ADMOB further down.
        Assert.Equal(new[] { ADS.ADMOB, ADS.QUORVEX }, g.data.BaseData.MenuAds);
        // Precision 0 compares whole numbers after rounding, so a value such as 29.8 passes and 31
        // does not.
        Assert.Equal(30f, g.pm.lastShown, 0);
        Assert.True(g.pm.isTimeKnown);
        Assert.Equal(ADS.ADMOB, g.pm.MenuAdStarted);
        Assert.Equal("/exit", g.native.exitPage);
        // the manager outlives the boot scene and goes on to the menu with the splash
        g.StepUntil(() => g.scene == "Menu");
        Assert.NotNull(PluginManager.Instance);
        Assert.Equal(0, g.rt.errorCount);
    }

    [Fact]
    public void Offline_opens_the_next_scene_at_once_and_asks_nothing()
    {
        var g = Game(null);
        // A single frame is enough here. With a null address there is no check to wait for, so the
        // scene must already have changed after this step.
        g.rt.Step(ServicesGame.Dt);
        Assert.Equal(BootScenes.BaseScene, g.scene);
        Assert.False(g.pm.isInternetAvailable);
        Assert.False(g.data.isInitilized);
        Assert.Null(g.data.BaseData);
        // An empty list shows that no request was even queued, which is stronger than seeing
        // requests fail.
        Assert.Empty(g.pm.GetComponent<MainThread>()!.Pending());
        // a rewarded video without internet says so
        g.pm.ShowRewardedVideoAd(RewardType_Quorvex.saveme);
        Assert.Equal("Network Not Available", g.rt.ui.toast);
    }

    /// <summary>
    /// Three different failures that must look the same to the game: a server that has gone, a port
    /// that refuses, and a connection that opens but gets no reply.
    /// </summary>
    public enum Unreachable { HostStopped, NothingListening, NeverAnswers }

    [Theory]
    [InlineData(Unreachable.HostStopped)]
    [InlineData(Unreachable.NothingListening)]
    [InlineData(Unreachable.NeverAnswers)]
    public void An_unreachable_host_is_no_internet(Unreachable how)
    {
        string url;
        switch (how)
        {
            case Unreachable.HostStopped:
                var h = Own(new TestHost());
                url = h.url;
                h.Stop();
                break;
            case Unreachable.NothingListening:
                url = RawHttpServer.ClosedPortUrl();
                break;
            default:
                // A handler that returns null sends no answer, so only the client's own timeout
                // can end the request.
                url = Own(new RawHttpServer(_ => null)).url;
                break;
        }
        var g = Game(url);
        // Shortened before the first frame runs, so that the unanswered request gives up well
        // within the limit of 60 passed to StepUntil.
        g.native.GetComponent<InternetHandler>()!.timeOut = 0.5f;
        g.StepUntil(() => g.scene == BootScenes.BaseScene, 60);
        Assert.False(g.pm.isInternetAvailable);
        Assert.False(g.pm.isTimeKnown);
        Assert.False(g.data.isInitilized);
        // Assert.Single fails on two matches as well as on none, so the failed check may be logged
        // only once.
        Assert.Single(g.Log(), l => l.StartsWith("No internet: "));
    }

    /// <summary>
    /// Each row holds the kind, which the test also uses to choose how to send the body, then the
    /// body itself, and last a piece of the reason expected in the log.
    /// </summary>
    public static IEnumerable<object[]> UnusableDocuments()
    {
        yield return new object[] { "malformed", "{ \"MenuAds\": [2, ", "malformed JSON" };
        yield return new object[] { "html", "<!doctype html><html><body>Gateway</body></html>", "an HTML page" };
        yield return new object[] { "empty", "", "empty" };
        yield return new object[] { "null", "null", "not a JSON object" };
        yield return new object[] { "array", "[1, 2]", "not a JSON object" };
        // This text is valid JSON, but a string stands where a list belongs and a number where a
        // string belongs. It is expected to be reported with the same reason as broken syntax.
        yield return new object[] { "wrong type", "{ \"MenuAds\": \"ADMOB\", \"MoreGames\": 5 }", "malformed JSON" };
        // the large ones are made in the test, so the test's name stays short
        yield return new object[] { "too large", "", "larger than" };
        yield return new object[] { "too large, no length", "", "larger than" };
    }

    [Theory]
    [MemberData(nameof(UnusableDocuments))]
    public void An_unusable_configuration_document_is_replaced_by_the_packaged_copy_with_one_log_line(string kind, string body, string reason)
    {
        // Both large kinds are well-formed JSON, so size alone can get them refused. The first has
        // 1,048,576 + 10 letters plus 19 characters of wrapping, 1,048,605 in all, just over 1
        // MiB; the second has 3,145,728 letters.
        if (kind.StartsWith("too large")) body = "{ \"MoreGames\": \"" + new string('x', kind == "too large" ? (1 << 20) + 10 : 3 << 20) + "\" }";
        // The check and the clock get good answers, so start-up counts as online and only the
        // documents are at fault. The last arm serves the same bad body for every other path,
        // which makes both documents fail together.
        var raw = Own(new RawHttpServer(path => path switch
        {
            "/ping" => RawHttpServer.Text("ok"),
            "/time" => RawHttpServer.Text("5-1-2026#7:3:9"),
            _ => kind == "too large, no length" ? RawHttpServer.Unmeasured(body) : RawHttpServer.Text(body, 200, kind == "html" ? "text/html" : "application/json"),
        }));
        var g = Game(raw.url);
        g.StartUp();
        Assert.True(g.data.commonDataPackaged);
        Assert.True(g.data.baseDataPackaged);
        Assert.Equal("com.saurian.raptorrun", g.data.CommonData.MoreGames);
        Assert.Equal(100, g.data.BaseData.Promo.PromoCoins);
        var lines = g.Log().Where(l => l.Contains("using the packaged copy")).ToArray();
        // One line for the common document and one for the base document.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Contains(reason, l));
        // The cap keeps a body of megabytes from being copied into the log. The line itself is
        // passed as the failure message.
        Assert.All(lines, l => Assert.True(l.Length < 400, l));
        // The time text is day-month-year, then hour:minute:second without padding:
        // "5-1-2026#7:3:9" is 5 January 2026, 07:03:09. Read month first it would be 1 May.
        Assert.Equal(new DateTime(2026, 1, 5, 7, 3, 9), g.pm.currentDateTime);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(-1)] // answers the check, then never again
    public void A_configuration_fetch_that_fails_uses_the_packaged_copy(int status)
    {
        // The ping succeeds in all three rows, so the failure comes after the game has decided it
        // is online. The time request fails along with the documents, hence isTimeKnown is false
        // below.
        var raw = Own(new RawHttpServer(path => path == "/ping" ? RawHttpServer.Text("ok") : status < 0 ? null : RawHttpServer.Text("oops", status)));
        var g = Game(raw.url);
        // Only the -1 row depends on these short limits, since its requests get no reply; the
        // other two rows fail as soon as the status arrives.
        g.data.timeOut = 0.5f;
        g.pm.timeOut = 0.5f;
        g.StartUp();
        Assert.True(g.data.commonDataPackaged && g.data.baseDataPackaged);
        Assert.False(g.pm.isTimeKnown);
        Assert.Equal(ADS.ADMOB, g.pm.MenuAdStarted);
    }

    [Theory]
    [InlineData("ARM", null, "1.0", true)]
    [InlineData("ARM", "1.0", null, false)]
    [InlineData("ARM", "0.9", "1.0", true)]
    [InlineData("X86", "0.9", "1.0", false)]
    [InlineData("X86", "1.0", "1.1", true)]
    [InlineData("X86", "1.0", null, true)]
    [InlineData("MIPS", null, null, false)]
    [InlineData(null, "0.1", "0.1", false)]
    public void The_version_check_asks_for_an_update_only_when_the_family_has_another_version(string? arch, string? armv7, string? x86, bool asks)
    {
        // When both versions are null the whole object is null, so the MIPS row also covers a
        // configuration without a version section.
        var latest = armv7 == null && x86 == null ? null : new Saurian.Game.ServicesData.Version { armv7 = armv7, x86 = x86 };
        // The running version is "1.0", and the test is for difference, not for newer: ARM with
        // "0.9" asks too. A null version for the device's own family also asks, while the other
        // family's value is ignored. An unknown or null architecture does not ask.
        Assert.Equal(asks, CheckGameUpdatedVersion.NeedsUpdate(arch, latest, "1.0"));
    }

    [Fact]
    public void Without_a_version_on_ARM_the_update_dialog_opens_at_every_start_and_Cancel_goes_on()
    {
        var host = Own(new TestHost());
        // With the section removed, an ARM device has no version to match, which counts as needing
        // an update.
        host.EditBaseData(d => ((JsonObject)d).Remove("version"));
        // Both runs use one data directory, so a Cancel remembered from the first run would make
        // the second wait in vain for its dialog.
        for (int run = 0; run < 2; run++)
        {
            var g = new ServicesGame(host.url, data);
            try
            {
                g.native.architecture = "ARM";
                g.StepUntil(() => g.rt.ui.isDialogOpen);
                Assert.Equal("Please Update The Game To Latest Version!!!", g.rt.ui.dialog!.message);
                Assert.Equal(("Update", "Cancel"), (g.rt.ui.dialog.yesText, g.rt.ui.dialog.noText));
                Assert.False(g.pm.isStartupDone);
                // The open dialog must hold start-up: after thirty more frames the boot scene is
                // still showing.
                g.rt.RunFrames(30);
                Assert.Equal(BootScenes.Boot, g.scene);
                g.rt.ui.AnswerDialog(false);
                g.StartUp();
            }
            finally { g.Dispose(); }
        }
    }

    [Fact]
    public void Update_opens_the_store_page_and_asks_again()
    {
        var host = Own(new TestHost());
        // Only the x86 entry changes, so the architecture set below has to be X86 for the dialog
        // to open.
        host.EditBaseData(d => d["version"]!["x86"] = "9.9");
        var opened = new LinkLog();
        var g = Game(host.url);
        // The opener is static, so it is replaced before the dialog is answered; the answer is
        // what opens the link.
        QuorvexLibHandler_Quorvex.linkOpener = opened;
        g.native.architecture = "X86";
        g.StepUntil(() => g.rt.ui.isDialogOpen);
        g.rt.ui.AnswerDialog(true);
        Assert.Equal(host.url + "/store/details?id=com.saurian.sights", opened.links.Single());
        // Checked with no frame in between: answering Update leaves a dialog open straight away,
        // and only Cancel lets start-up finish.
        Assert.True(g.rt.ui.isDialogOpen);
        g.rt.ui.AnswerDialog(false);
        g.StartUp();
    }

    /// <summary>
    /// In these lists 0 is QUORVEX and 2 is ADMOB. Only the first menu entry counts, so [3, 2]
    /// starts nothing. When QUORVEX comes first, AdMob is started as well if the interstitials
    /// contain 2: [3, 1, 2] does it, [3, 1] does not. With NONE, a 2 among the interstitials has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData("[0, 2]", "[3, 1, 2]", ADS.QUORVEX, true)]
    [InlineData("[0, 2]", "[3, 1]", ADS.QUORVEX, false)]
    [InlineData("[2, 0]", "[3]", ADS.ADMOB, true)]
    [InlineData("[3, 2]", "[2]", ADS.NONE, false)]
    [InlineData("[]", "[2]", ADS.NONE, false)]
    public void The_first_menu_ad_decides_which_network_starts_before_the_game_opens(string menuAds, string interstitials, ADS started, bool admob)
    {
        var host = Own(new TestHost());
        host.EditBaseData(d =>
        {
            d["MenuAds"] = JsonNode.Parse(menuAds);
            d["InterstitialAds"] = JsonNode.Parse(interstitials);
        });
        var g = Game(host.url);
        g.StartUp();
        Assert.Equal(started, g.pm.MenuAdStarted);
        Assert.Equal(admob, g.pm.isAdmobStarted);
    }

    [Fact]
    public void Installs_are_reported_once_per_installation()
    {
        var host = Own(new TestHost());
        using (var g = new ServicesGame(host.url, data))
        {
            g.StartUp();
            // The install report can finish after start-up has, so frames go on until the handler
            // says it is done.
            g.StepUntil(() => TrackInstallsHandler.Instance!.isInitialized);
            Assert.Contains("Download count increased Successfully", g.Log());
            Assert.Equal("Increased", g.rt.prefs.GetString("CountIncreasedOnInstall"));
        }
        using (var again = new ServicesGame(host.url, data))
        {
            again.StartUp();
            again.StepUntil(() => TrackInstallsHandler.Instance!.isInitialized);
            // The prefix matches both the success and the failure message, so the second run must
            // not have tried at all.
            Assert.DoesNotContain(again.Log(), l => l.StartsWith("Download count"));
        }
        Assert.Equal(1, (int)Stats(host)["installs"]!["com.saurian.sights"]!);
    }

    [Fact]
    public void A_failed_install_report_is_tried_again_next_run()
    {
        var host = Own(new TestHost());
        using (var g = new ServicesGame(host.url, data))
        {
            // Redirected after the game has created the handler but before a frame runs, so the
            // report goes to a closed port while the rest of start-up still uses the host.
            TrackInstallsHandler.Instance!.TrackServer = RawHttpServer.ClosedPortUrl();
            g.StartUp();
            g.StepUntil(() => TrackInstallsHandler.Instance!.isInitialized);
            Assert.Contains("Download count couldn't be increased", g.Log());
            // The key is the mark that stops later reports. It must stay unset after a failure, or
            // the next run would skip the install for good.
            Assert.False(g.rt.prefs.HasKey("CountIncreasedOnInstall"));
        }
        Assert.Null(Stats(host)["installs"]!["com.saurian.sights"]);
        using (var again = new ServicesGame(host.url, data))
        {
            again.StartUp();
            again.StepUntil(() => TrackInstallsHandler.Instance!.isInitialized);
            Assert.Contains("Download count increased Successfully", again.Log());
        }
        Assert.Equal(1, (int)Stats(host)["installs"]!["com.saurian.sights"]!);
    }

    [Fact]
    public void A_reached_page_is_one_event_per_service_kept_by_the_host()
    {
        var host = Own(new TestHost());
        var g = Game(host.url);
        g.StartUp();
        g.pm.SetReachedPage(AnalyticsHandler_Quorvex.Page.Game_Page);
        g.pm.SetReachedPage(AnalyticsHandler_Quorvex.Page.Level_Completed, 4);
        // Both the pending list and the pending count must reach zero before the statistics are
        // read; otherwise events still on their way would be absent from the totals.
        g.StepUntil(() => g.pm.GetComponent<MainThread>()!.Pending().Length == 0 && g.pm.GetComponent<MainThread>()!.pendingCount == 0);
        Assert.Equal(AnalyticsHandler_Quorvex.Page.Level_Completed, AnalyticsHandler_Quorvex.Instance!.ReachedPage);
        var events = (JsonObject)Stats(host)["events"]!;
        // Keys are sorted because the order in which the services first report is not part of the
        // rule.
        Assert.Equal(new[] { "Crashlytics", "Facebook", "GameAnalytics", "VendorAnalytics" }, events.Select(e => e.Key).OrderBy(k => k));
        foreach (var (_, perService) in events)
        {
            Assert.Equal(1, (int)perService!["Game_Page"]!);
            // The 4 passed with the page changes neither the event's name nor its count.
            Assert.Equal(1, (int)perService!["Level_Completed"]!);
        }
    }

    [Fact]
    public void The_menu_buttons_design_events_reach_the_design_event_service()
    {
        var host = Own(new TestHost());
        var g = Game(host.url);
        g.StartUp();
        var buttons = new GameObject("Buttons").AddComponent<menu_Btns>();
        buttons.lb();
        buttons.ach();
        g.StepUntil(() => g.pm.GetComponent<MainThread>()!.Pending().Length == 0 && g.pm.GetComponent<MainThread>()!.pendingCount == 0);
        var events = (JsonObject)Stats(host)["events"]!;
        Assert.Equal(1, (int)events["GameAnalytics"]!["MENU:leaderboard"]!);
        // The spelling is the key the button sends, so it has to match letter for letter.
        Assert.Equal(1, (int)events["GameAnalytics"]!["MENU:Acheivments"]!);
        // Unlike reached pages, these events are not copied to Facebook.
        Assert.Null(events["Facebook"]);
    }

    [Fact]
    public void Secrets_stay_out_of_the_log()
    {
        var host = Own(new TestHost(promo: "ZX81QL7A"));
        var g = Game(host.url);
        g.StartUp();
        string? token = null;
        TwitterHandler.OnAuthenticationFinished = ok => token = ok ? "signed" : "failed";
        TwitterHandler.Instance!.Login();
        g.pm.ShowPromoPage("Enter your promo code", "Apply", "Cancel");
        // Typed in lower case although the host holds capitals, so the wait below also proves that
        // the comparison ignores case.
        g.rt.input.feed.TypeText("zx81ql7a\n");
        g.StepUntil(() => g.pm.PromoCoinsGiven == 100 && token != null);
        Assert.Equal("signed", token);
        // Must run before the log is collected, because this call writes the configuration into
        // the log, the likeliest place for the code to leak.
        g.pm.CreateDefaultServerJSON();
        var log = string.Join("\n", g.Log());
        Assert.DoesNotContain("ZX81QL7A", log, StringComparison.OrdinalIgnoreCase);
        var secret = typeof(TwitterHandler).GetField("token", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(TwitterHandler.Instance) as string;
        // Guards the next check: without a real token, its absence from the log would prove
        // nothing.
        Assert.False(string.IsNullOrEmpty(secret));
        Assert.DoesNotContain(secret, log);
        // Shows that the configuration really was logged, so the code is absent because it was
        // masked and not because nothing was written.
        Assert.Contains("\"PromoCoins\":100", log);
        Assert.Equal("""{"Promo":{"isEnabled":true,"PromoCode":"********"}}""", PluginManager.MaskSecrets("""{"Promo":{"isEnabled":true,"PromoCode":"ZX81QL7A"}}"""));
    }
}

/// <summary>The desktop's link opener as far as a test can see it: the addresses it was given.</summary>
public sealed class LinkLog : ILinkOpener
{
    public readonly List<string> links = new();
    /// <summary>
    /// Records the address and opens nothing, keeping order and repeats so that a test can count
    /// the calls.
    /// </summary>
    public void Open(string url) => links.Add(url);
}
