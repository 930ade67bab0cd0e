/*
 * Checks the services the game reaches through the plugin manager and its handlers: store and
 * share links, rating and exit dialogs, the time service, promo codes, sign-in, push messages and
 * address rules. Online starts a game against a test host with a link log in place of the link
 * opener, so a test can read which address would have been opened. Tests that need a special host
 * or set-up create the game themselves, and a few call static functions directly. Answers from the
 * host arrive over later frames, so those tests step until a visible result appears.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Saurian.Game.Tests.Services;

public sealed class FacadeTests : OwningTest
{
    (TestHost host, ServicesGame game, LinkLog links) Online(Action<JsonNode>? baseData = null)
    {
        var host = Own(new TestHost());
        if (baseData != null) host.EditBaseData(baseData);
        var g = Own(new ServicesGame(host.url, data));
        var links = new LinkLog();
        // Set before start-up, so links opened from the first frame on land in the log too.
        QuorvexLibHandler_Quorvex.linkOpener = links;
        g.StartUp();
        return (host, g, links);
    }

    [Theory]
    [InlineData("com.saurian.raptorrun", "market://details?id=com.saurian.raptorrun", "/store/details?id=com.saurian.raptorrun")]
    [InlineData("SaurianStudio", "market://search?q=pub:SaurianStudio", "/store/search?q=pub:SaurianStudio")]
    public void More_games_opens_the_store_by_package_or_by_publisher(string moreGames, string storeLink, string webPath)
    {
        // A package name leads to its details page, while a plain publisher name becomes a search.
        Assert.Equal(storeLink, PluginManager.MoreGamesLink(moreGames));
        var (host, g, links) = Online();
        g.data.CommonData.MoreGames = moreGames;
        g.pm.MoreGames();
        // The manager remembers the market form, while the opener receives the web form on the
        // configured host.
        Assert.Equal(storeLink, g.pm.lastStoreLink);
        Assert.Equal(host.url + webPath, links.links.Single());
        // the web form leads to a page the host serves
        Assert.Contains(moreGames, host.Get(links.links[0].Substring(host.url.Length)));
    }

    /// <summary>
    /// Web addresses pass unchanged. Of the market links only details and search have a page on the
    /// host; another market path, another scheme, a relative path and an empty text give null.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", "https://example.org/page")]
    [InlineData("http://127.0.0.1:9/x?y=1", "http://127.0.0.1:9/x?y=1")]
    [InlineData("market://details?id=com.a.b", "{host}/store/details?id=com.a.b")]
    [InlineData("market://search?q=pub:Someone", "{host}/store/search?q=pub:Someone")]
    [InlineData("market://elsewhere?id=1", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/relative/path", null)]
    [InlineData("", null)]
    public void Only_web_addresses_reach_the_link_opener(string link, string? expected)
    {
        // Only the address of this server matters; it is known at run time, which is why the rows
        // write {host} in its place.
        var raw = Own(new RawHttpServer(_ => RawHttpServer.Text("ok")));
        ServicesAddress.baseUrl = raw.url;
        try
        {
            Assert.Equal(expected?.Replace("{host}", raw.url), QuorvexLibHandler_Quorvex.WebForm(link));
        }
        finally { ServicesAddress.baseUrl = null; }
        // without a host a store link has no web form
        Assert.Null(QuorvexLibHandler_Quorvex.WebForm("market://details?id=com.a.b"));
    }

    /// <summary>
    /// The dialog needs three things at once: a listed level (7 is, 6 is not), the feature switched
    /// on, and a player who has not rated. The last three rows each break one of them.
    /// </summary>
    [Theory]
    [InlineData(7, true, false, true)]
    [InlineData(7, true, true, false)]
    [InlineData(6, true, false, false)]
    [InlineData(7, false, false, false)]
    public void The_rate_pop_up_opens_on_its_levels_until_the_player_has_rated(int level, bool enabled, bool rated, bool opens)
    {
        var (_, g, links) = Online(d => d["RatePopUp"]!["isEnabled"] = enabled);
        Assert.Equal(new[] { 3, 7, 10 }, g.data.BaseData.RatePopUp.levelNumbers);
        // Written after start-up, so the flag has to be read when the pop-up is asked for and not
        // kept from the start.
        if (rated) g.rt.prefs.SetInt(GameConstants.RATED, 1);
        g.pm.ShowRatePopUp(level);
        Assert.Equal(opens, g.rt.ui.isDialogOpen);
        if (!opens) return;
        Assert.Equal(("Please Rate this game", "Rate US", "Cancel"), (g.rt.ui.dialog!.message, g.rt.ui.dialog.yesText, g.rt.ui.dialog.noText));
        g.rt.ui.AnswerDialog(true);
        Assert.Equal("market://details?id=com.saurian.sights", g.pm.lastStoreLink);
        // Saying yes opens exactly one link, the game's own store page.
        Assert.Single(links.links);
    }

    /// <summary>
    /// Says that the player has rated while the stored preference is untouched, so a closed dialog
    /// can only come from the interface.
    /// </summary>
    sealed class Rated : IRatedRecord { public bool isRated => true; }

    [Fact]
    public void The_rated_flag_comes_through_its_interface()
    {
        var (_, g, _) = Online(d => d["RatePopUp"]!["isEnabled"] = true);
        PluginManager.ratedRecord = new Rated();
        g.pm.ShowRatePopUp(7);
        Assert.False(g.rt.ui.isDialogOpen);
    }

    [Fact]
    public void The_share_pop_up_opens_on_its_levels_with_the_configured_message_and_shares_through_the_host()
    {
        var (host, g, links) = Online();
        // Level 4 is not on the share list and level 8 is.
        g.pm.ShowSharePopUp(4);
        Assert.False(g.rt.ui.isDialogOpen);
        g.pm.ShowSharePopUp(8);
        Assert.Equal("Enjoying Saurian Sights?\nPlease Share!", g.rt.ui.dialog!.message);
        g.rt.ui.AnswerDialog(true);
        Assert.Equal(host.url + "/share/facebook", links.links.Single());
    }

    /// <summary>
    /// The form is day-month-year#hour:minute:second. Leading zeros are optional, white space
    /// around the text is ignored, and 29 February is accepted in the leap year 2028.
    /// </summary>
    [Theory]
    [InlineData("24-12-2026#14:53:12", 2026, 12, 24, 14, 53, 12)]
    [InlineData("5-1-2026#7:3:9", 2026, 1, 5, 7, 3, 9)]
    [InlineData("05-01-2026#07:03:09", 2026, 1, 5, 7, 3, 9)]
    [InlineData(" 29-2-2028#0:0:0\n", 2028, 2, 29, 0, 0, 0)]
    [InlineData("31-12-2026#23:59:59", 2026, 12, 31, 23, 59, 59)]
    public void Time_texts_in_the_service_form_parse(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(PluginManager.TryStringToDateTime(text, out var t));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), t);
        Assert.Equal(t, PluginManager.StringToDateTime(text));
    }

    /// <summary>
    /// Covers missing parts, wrong separators, extra fields, values out of range, signs, fractions,
    /// surrounding text and a year too large for an int. 29-2-2026 fails because that year has no
    /// such day. The answer is false in each case, never an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("24-12-2026")]
    [InlineData("24-12-2026#")]
    [InlineData("24/12/2026#1:2:3")]
    [InlineData("29-2-2026#1:1:1")]
    [InlineData("0-1-2026#1:1:1")]
    [InlineData("1-13-2026#1:1:1")]
    [InlineData("1-1-2026#24:0:0")]
    [InlineData("1-1-2026#1:60:0")]
    [InlineData("1-1-2026#1:1:60")]
    [InlineData("1-1-2026#1:1:1:1")]
    [InlineData("1-1-2026#1:1:1#2")]
    [InlineData("a-1-2026#1:1:1")]
    [InlineData("+1-1-2026#1:1:1")]
    [InlineData("-1-1-2026#1:1:1")]
    [InlineData("1.5-1-2026#1:1:1")]
    [InlineData("1-1-99999999999#1:1:1")]
    [InlineData("1-1-0#1:1:1")]
    [InlineData("<html>24-12-2026#1:1:1</html>")]
    public void Other_time_texts_do_not_parse(string text)
        => Assert.False(PluginManager.TryStringToDateTime(text, out _));

    [Fact]
    public void A_time_text_that_does_not_parse_leaves_the_device_time()
    {
        // Ping answers normally, so the game counts as online and only the time text is bad; other
        // paths get an empty body.
        var raw = Own(new RawHttpServer(path => path switch
        {
            "/time" => RawHttpServer.Text("tomorrow, probably"),
            "/ping" => RawHttpServer.Text("ok"),
            _ => RawHttpServer.Text("", 200, "application/json"),
        }));
        var g = Own(new ServicesGame(raw.url, data));
        g.StartUp();
        Assert.False(g.pm.isTimeKnown);
        Assert.NotEqual(default, g.pm.currentDateTime);
        Assert.Contains("The time service's answer is not a time; using the device's", g.Log());
    }

    /// <summary>
    /// The 32-bit and 64-bit variants share one name, and a family without a name gives null.
    /// </summary>
    [Theory]
    [InlineData(Architecture.X64, "X86")]
    [InlineData(Architecture.X86, "X86")]
    [InlineData(Architecture.Arm64, "ARM")]
    [InlineData(Architecture.Arm, "ARM")]
    [InlineData(Architecture.Wasm, null)]
    [InlineData(Architecture.RiscV64, null)]
    public void The_processor_family_is_named_as_the_version_check_expects(Architecture a, string? family)
        => Assert.Equal(family, QuorvexLibHandler_Quorvex.ArchitectureOf(a));

    [Fact]
    public void A_promo_code_is_typed_checked_by_the_host_and_a_valid_one_shows_the_toast()
    {
        var host = Own(new TestHost(promo: "HUNT2026"));
        var g = Own(new ServicesGame(host.url, data));
        g.StartUp();
        g.pm.ShowPromoPage("Got a code?", "Apply", "Cancel");
        Assert.True(g.native.isPromoOpen);
        // The backspace removes the x, and the entry is turned into capitals: hunt20x, then
        // hunt20, then HUNT2026.
        g.rt.input.feed.TypeText("hunt20x\b26");
        g.rt.Step(ServicesGame.Dt);
        Assert.Equal("HUNT2026", g.native.promoEntered);
        // One extra character makes the code HUNT20269, which the host refuses.
        g.rt.input.feed.TypeText("9");
        g.rt.Step(ServicesGame.Dt);
        g.native.SubmitPromo();
        // The loading display stays up from the submission until the host has answered.
        Assert.True(g.native.isLoadingShown);
        g.StepUntil(() => !g.native.isLoadingShown);
        Assert.Equal("Invalid Promo Code", g.rt.ui.toast);
        Assert.True(g.native.isPromoOpen);
        Assert.Equal(0, g.pm.PromoCoinsGiven);

        // The refused entry is still in the field, so a backspace restores HUNT2026 and the line
        // feed submits it without a call to SubmitPromo.
        g.rt.input.feed.TypeText("\b\n");
        g.StepUntil(() => g.pm.PromoCoinsGiven != 0);
        Assert.Equal(100, g.pm.PromoCoinsGiven);
        Assert.Equal("Promo Code Applied Successfully..!", g.rt.ui.toast);
        Assert.False(g.native.isPromoOpen);
        Assert.False(g.native.isLoadingShown);
    }

    [Fact]
    public void Twitter_sign_in_keeps_the_name_and_a_failed_one_reports_false_and_leaves_it()
    {
        var host = Own(new TestHost());
        var g = Own(new ServicesGame(host.url, data));
        g.StartUp();
        var answers = new List<bool>();
        TwitterHandler.OnAuthenticationFinished = answers.Add;
        var tw = TwitterHandler.Instance!;
        // This is the name the sign-in will hand over; Name takes it only when the sign-in
        // succeeds.
        tw.userName = "Ranger Ada";
        // the sign-in screen's Twitter button
        var screen = new GameObject("Login").AddComponent<LoginSceneCalls>();
        screen.Twitter();
        g.StepUntil(() => answers.Count == 1);
        Assert.Equal(new[] { true }, answers);
        Assert.Equal("Ranger Ada", tw.GetName());

        host.Stop();
        // A different name is offered to the failing sign-in, so keeping Ranger Ada proves that
        // Name was not touched.
        tw.userName = "Someone Else";
        tw.Login();
        // The list still holds the first answer, so the wait is for a second entry.
        g.StepUntil(() => answers.Count == 2);
        Assert.False(answers[1]);
        Assert.Equal("Ranger Ada", tw.Name);
        Assert.Contains(g.Log(), l => l.StartsWith("Twitter sign-in failed: "));
    }

    [Fact]
    public void Push_messages_sent_after_the_first_start_appear_as_notifications()
    {
        var host = Own(new TestHost());
        // Sent before the game ever started, so it must not appear; the exact list at the end
        // would reveal it.
        host.Post("/push/messages", """{"title":"Old news","body":"before you came"}""");
        var g = Own(new ServicesGame(host.url, data));
        g.StartUp();
        var push = OneSignalHandler_Quorvex.Instance!;
        // The stored ids mark the messages that already existed as known. Posting the new one
        // before that could make it count as old.
        g.StepUntil(() => g.rt.prefs.HasKey("NotificationIds"));
        Assert.True(push.isStarted);
        host.Post("/push/messages", """{"title":"Double coins","body":"all weekend"}""");
        // Asked for by hand, so the test does not depend on the polling interval.
        push.Poll();
        g.StepUntil(() => push.shownNotifications.Count > 0);
        Assert.Equal(new[] { "Double coins: all weekend" }, push.shownNotifications);
        Assert.Equal("Double coins: all weekend", g.rt.ui.toast);
    }

    [Fact]
    public void A_device_named_LAVA_gets_no_push_service()
    {
        var host = Own(new TestHost());
        var g = Own(new ServicesGame(host.url, data));
        // Set before start-up, because that is where push is started or left out.
        OneSignalHandler_Quorvex.Instance!.deviceModel = "LAVA Iris";
        g.StartUp();
        Assert.False(OneSignalHandler_Quorvex.Instance.isStarted);
    }

    [Fact]
    public void The_exit_page_leaves_on_yes_and_stays_on_no()
    {
        var (_, g, _) = Online();
        g.pm.ShowExitPage();
        g.rt.ui.AnswerDialog(false);
        Assert.False(g.rt.quitRequested);
        // The page has to open again after a refusal; the same dialog answered with yes now asks
        // the game to quit.
        g.pm.ShowExitPage();
        g.rt.ui.AnswerDialog(true);
        Assert.True(g.rt.quitRequested);
    }

    [Fact]
    public void Links_from_the_configuration_stay_on_the_host()
    {
        var raw = Own(new RawHttpServer(_ => RawHttpServer.Text("ok")));
        ServicesAddress.baseUrl = raw.url + "/ignored/path";
        try
        {
            // Setting the address keeps only scheme, host and port; the path is cut off.
            Assert.Equal(raw.url, ServicesAddress.baseUrl);
            Assert.Equal(raw.url + "/pictures/a.png", ServicesAddress.Resolve("/pictures/a.png"));
            Assert.Equal(raw.url + "/x", ServicesAddress.Resolve(raw.url + "/x"));
            Assert.Null(ServicesAddress.Resolve("https://elsewhere.example/x"));
            // Begins with a slash like a path on the host, but two slashes name another server, so
            // it is refused.
            Assert.Null(ServicesAddress.Resolve("//elsewhere.example/x"));
            // An address of another scheme is not accepted and does not leave the earlier one in
            // force: isSet turns false.
            ServicesAddress.baseUrl = "ftp://127.0.0.1/";
            Assert.False(ServicesAddress.isSet);
        }
        finally { ServicesAddress.baseUrl = null; }
    }
}
