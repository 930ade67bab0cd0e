/*
 * Runs the menu against a host that serves pictures, and checks which promoted games are
 * downloaded, stored, offered as an icon and opened in the slider. Menu starts a game on the
 * test's data folder and steps it to the menu scene; WaitDownloads then lets background downloads
 * and their main-thread follow-ups finish before anything is checked. A promoted list is stored
 * only as a whole, together with its version, and its pictures are named by position: AD0_I.png
 * for the icon and AD0.jpg for the card. Further tests cover the daily download of the own menu
 * ad, and the handling of unsuitable names, addresses and picture data.
 */
using System.Globalization;

namespace Saurian.Game.Tests.Services;

/// <summary>The promoted-games icon and slider and the own menu ad, against a real host that draws the pictures.</summary>
public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// The data folder lies one level below this root, so a file written outside it would turn up
    /// here, where a test can see it.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("saurian-promo-").FullName;
    readonly string data;
    readonly List<IDisposable> owned = new();

    public CrossPromotionTests()
    {
        data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
    }

    T Own<T>(T d) where T : IDisposable { owned.Add(d); return d; }

    public void Dispose()
    {
        // Reverse order ends the game before the host it talks to, because the host is created
        // first.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        GameDataHandler.Instance = null;
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    static readonly string[] Games = { "com.saurian.raptorrun", "com.saurian.desertconvoy", "com.saurian.fossildig" };

    ServicesGame Menu(string? url)
    {
        // The record is reached through a static instance, so an earlier game's handler is cleared
        // before this one starts on its own folder.
        GameDataHandler.Instance = null;
        var g = Own(new ServicesGame(url!, data));
        // The scene name alone is not enough, since the tests use the slider handler as soon as
        // this returns. A null url starts the game without a host.
        g.StepUntil(() => g.scene == "Menu" && SliderMenuAdHandler.Instance != null, 3000);
        g.rt.Step(ServicesGame.Dt);
        return g;
    }

    /// <summary>
    /// The folder is a path on the host. For com.saurian.raptorrun the host's icon is
    /// /pictures/icons/raptorrun_I.png, named after the last part of the package.
    /// </summary>
    static ServicesData.MiniMoreGames Config(int version, params string[] pkgs)
        => new() { isEnabled = true, folderLocation = "/pictures/icons/", miniGamesPkg = pkgs.ToList(), version = version };

    /// <summary>
    /// Looked up at each use, because starting a game replaces the handler instance.
    /// </summary>
    static GameData Record => GameDataHandler.Instance!.GameData;

    /// <summary>
    /// Alternates between waiting for tasks and stepping frames, because a finished download may
    /// hand work to the main thread and that work may start new tasks. It returns once downloads,
    /// main-thread tasks and queued callbacks are all empty, and throws after 50 rounds.
    /// </summary>
    void WaitDownloads(ServicesGame g)
    {
        for (int i = 0; i < 50; i++)
        {
            Task[] p;
            // The list is copied under its lock and waited on outside it, so a task that needs the
            // lock to take itself off the list is not blocked.
            lock (DownloadMiniGamesTask.pending) p = DownloadMiniGamesTask.pending.ToArray();
            if (p.Length == 0 && MainThread.Instance!.Pending().Length == 0 && MainThread.Instance.pendingCount == 0) return;
            Task.WaitAll(p, TimeSpan.FromSeconds(30));
            g.rt.Step(ServicesGame.Dt);
            Task.WaitAll(MainThread.Instance!.Pending(), TimeSpan.FromSeconds(30));
            g.rt.Step(ServicesGame.Dt);
        }
        throw new TimeoutException("downloads did not finish");
    }

    bool IconShown => SliderMenuAdHandler.Instance!.SliderMenuAdIcon!.gameObject.activeSelf;

    [Fact]
    public void A_new_list_version_shows_no_icon_until_every_icon_arrived_then_the_list_and_version_are_stored()
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        Record.miniMoregames = new List<string> { "com.saurian.old" };
        // The stored version 2 differs from the configured 3, which is why the icon stays hidden
        // until the new list has been stored.
        Record.miniMoregamesVersion = 2;
        var mini = Config(3, Games);
        g.data.CommonData.MiniMoreGames = mini;

        SliderMenuAdHandler.Instance!.ShowMenuAdIcon();
        Assert.False(IconShown);

        QuorvexAdHandler_Quorvex.DownloadMiniMoreGames(mini, data, portrait: false);
        WaitDownloads(g);
        Assert.Equal(Games, Record.miniMoregames);
        Assert.Equal(3, Record.miniMoregamesVersion);
        // The file is read back as well, because a record changed only in memory would be lost at
        // the next start.
        var onDisk = GameDataBinaryReader.Read(File.ReadAllBytes(Path.Combine(data, "GameData.dat")), out _)!;
        Assert.Equal(3, onDisk.miniMoregamesVersion);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(File.Exists(Path.Combine(data, $"AD{i}.jpg")));
            Assert.True(File.Exists(Path.Combine(data, $"AD{i}_I.png")));
        }
        // No temporary download may be left beside the finished pictures.
        Assert.Empty(Directory.GetFiles(data, "*.new"));

        SliderMenuAdHandler.Instance.ShowMenuAdIcon();
        Assert.True(IconShown);
        Assert.Equal(128, SliderMenuAdHandler.Instance.SliderMenuAdIcon!.sprite!.texture.width);

        // the icon opens the slider on its own game; the slider shows that game's landscape card
        SliderMenuAdHandler.Instance.OnIconClick();
        var view = SliderView_Quorvex.Instance!;
        Assert.True(SliderMenuAdHandler.Instance.SliderMenuAd!.activeSelf);
        // The icon picks one entry of pkgs by iconIndex, so the expected package is read from the
        // handler and not fixed here.
        Assert.Equal(SliderMenuAdHandler.Instance.pkgs[SliderMenuAdHandler.Instance.iconIndex], view.ShowingPackage);
        Assert.Equal(800, view.picture!.sprite!.texture.width);
        SliderMenuAdHandler.Instance.OnSliderAdClose();
        Assert.False(SliderMenuAdHandler.Instance.SliderMenuAd.activeSelf);
    }

    [Fact]
    public void A_list_with_an_icon_that_never_arrives_is_not_stored_and_the_old_pictures_stay()
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        // The new list's first game does exist on the host and its icon would take this same name.
        // If pictures were replaced one by one, the bytes compared below would change although the
        // list as a whole failed.
        File.WriteAllBytes(Path.Combine(data, "AD0_I.png"), host.GetBytes("/pictures/icons/fossildig_I.png"));
        Record.miniMoregames = new List<string> { "com.saurian.fossildig" };
        Record.miniMoregamesVersion = 2;
        var before = File.ReadAllBytes(Path.Combine(data, "AD0_I.png"));
        var mini = Config(3, "com.saurian.raptorrun", "com.saurian.nosuchgame");
        QuorvexAdHandler_Quorvex.DownloadMiniMoreGames(mini, data, portrait: true);
        WaitDownloads(g);
        Assert.Equal(new[] { "com.saurian.fossildig" }, Record.miniMoregames);
        Assert.Equal(2, Record.miniMoregamesVersion);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "AD0_I.png")));
        Assert.Contains(g.Log(), l => l.Contains("com.saurian.nosuchgame") && l.Contains("not downloaded"));
    }

    [Fact]
    public void All_promoted_games_installed_shows_no_icon()
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        var apps = Directory.CreateDirectory(Path.Combine(root, "applications")).FullName;
        // A game counts as installed when a .desktop file named after its package lies in one of
        // the application folders.
        foreach (var p in Games) File.WriteAllText(Path.Combine(apps, p + ".desktop"), "[Desktop Entry]\n");
        QuorvexLibHandler_Quorvex.applicationFolders = new[] { apps };
        QuorvexAdHandler_Quorvex.DownloadMiniMoreGames(Config(4, Games), data, false);
        WaitDownloads(g);
        // Installed games are still downloaded and stored; they are left out only when the icon's
        // candidates are picked.
        Assert.Equal(4, Record.miniMoregamesVersion);
        g.data.CommonData.MiniMoreGames = Config(4, Games);
        Assert.All(Games, p => Assert.True(g.native.IsGameAlreadyInstalled(p)));
        SliderMenuAdHandler.Instance!.ShowMenuAdIcon();
        Assert.False(IconShown);
        Assert.Empty(SliderMenuAdHandler.Instance.pkgs);

        // one uninstalled game is the only candidate
        File.Delete(Path.Combine(apps, Games[1] + ".desktop"));
        SliderMenuAdHandler.Instance.ShowMenuAdIcon();
        Assert.True(IconShown);
        // The candidates are worked out again on each call, so removing one .desktop file is
        // enough to bring that game back.
        Assert.Equal(new[] { Games[1] }, SliderMenuAdHandler.Instance.pkgs);
    }

    [Fact]
    public void Offline_the_icon_comes_from_the_stored_files()
    {
        var host = Own(new TestHost());
        // The pictures are fetched while the host still runs, then stored with a matching record,
        // just as an earlier online run would leave them.
        File.WriteAllBytes(Path.Combine(data, "AD0_I.png"), host.GetBytes("/pictures/icons/desertconvoy_I.png"));
        File.WriteAllBytes(Path.Combine(data, "AD0.jpg"), host.GetBytes("/pictures/icons/desertconvoy_L.jpg"));
        File.WriteAllBytes(Path.Combine(data, "GameData.dat"), GameDataBinaryWriter.Write(new GameData { miniMoregames = new List<string> { "com.saurian.desertconvoy" }, miniMoregamesVersion = 7 }));
        host.Stop();
        // No call to ShowMenuAdIcon is needed here: reaching the menu already shows the icon.
        Menu(null);
        Assert.True(IconShown);
        Assert.Equal(new[] { "com.saurian.desertconvoy" }, SliderMenuAdHandler.Instance!.pkgs);
    }

    /// <summary>
    /// What an earlier run left behind. The host's ad is for raptorrun, so only that package with
    /// today's date may save the download.
    /// </summary>
    public enum Stored { Nothing, SamePackageToday, SamePackageYesterday, OtherPackageToday }

    [Theory]
    [InlineData(Stored.Nothing, true)]
    [InlineData(Stored.SamePackageToday, false)]
    [InlineData(Stored.SamePackageYesterday, true)]
    [InlineData(Stored.OtherPackageToday, true)]
    public void The_own_ad_picture_is_downloaded_once_a_day_per_package(Stored stored, bool downloads)
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        var path = Path.Combine(data, "quorvex_ad.jpg");
        // Today is taken from the plugin manager's clock, the same one the stored download day is
        // compared with at the end.
        var today = g.pm.CurrentDateTime.Date;
        if (stored != Stored.Nothing)
        {
            File.WriteAllBytes(path, host.GetBytes("/pictures/icons/fossildig_I.png"));
            g.rt.prefs.SetString("previous_pkg", stored == Stored.OtherPackageToday ? "com.saurian.fossildig" : "com.saurian.raptorrun");
            // The O format round-trips and does not depend on the culture, so the stored day reads
            // back exactly.
            g.rt.prefs.SetString("last_download_time", (stored == Stored.SamePackageYesterday ? today.AddDays(-1) : today).ToString("O", CultureInfo.InvariantCulture));
        }
        var ad = QuorvexAdHandler_Quorvex.Instance!;
        bool ready = false;
        // The callback comes in both cases, after a download and when the stored picture is still
        // good, so waiting for it suits each row.
        ad.Initialize(() => ready = true);
        g.StepUntil(() => ready, 60);
        Assert.True(ad.isAdReady);
        Assert.Equal(downloads, ad.downloadedThisRun);
        // the host's own ad is 960 wide; the stale stand-in was an icon
        var sprite = PromoFiles.LoadSprite(path)!;
        Assert.Equal(downloads ? 960 : 128, sprite.texture.width);
        Assert.Equal("com.saurian.raptorrun", g.rt.prefs.GetString("previous_pkg"));
        // The date is checked only after a download; in the other case it is the value this test
        // wrote itself.
        if (downloads) Assert.Equal(today, DateTime.Parse(g.rt.prefs.GetString("last_download_time"), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_own_ad_is_shown_over_the_first_menu_when_the_start_up_chose_it()
    {
        var host = Own(new TestHost());
        // Edited before Menu starts the game, because the menu ad is chosen during start-up.
        host.EditBaseData(d => d["MenuAds"] = new System.Text.Json.Nodes.JsonArray(0, 2));
        var g = Menu(host.url);
        Assert.Equal(ADS.QUORVEX, g.pm.MenuAdStarted);
        Assert.True(MenuAdHandler_Quorvex.Instance!.isShown);
        // Opening the store also closes the ad, and the web address shows up in the log.
        MenuAdHandler_Quorvex.Instance.OpenStore();
        Assert.False(MenuAdHandler_Quorvex.Instance.isShown);
        Assert.Contains(g.Log(), l => l.Contains("/store/details?id=com.saurian.raptorrun"));
    }

    /// <summary>
    /// A name without a dot is used whole. In com.evil/../../etc the last dot is followed by /etc,
    /// which is refused for its slash; a trailing dot leaves nothing, and a space is refused too.
    /// </summary>
    [Theory]
    [InlineData("com.saurian.fossildig", "fossildig")]
    [InlineData("fossildig", "fossildig")]
    [InlineData("a.b", "b")]
    [InlineData("com.evil/../../etc", null)]
    [InlineData("com.saurian.", null)]
    [InlineData("com.x.a b", null)]
    public void The_file_name_part_is_what_follows_the_last_dot(string pkg, string? name)
        => Assert.Equal(name, PromoFiles.GameName(pkg));

    /// <summary>
    /// Separators of either kind are refused, including the backslash that Linux would allow in a
    /// file name. The answer for a refused name is null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("AD0.jpg", true)]
    [InlineData("quorvex_ad.jpg", true)]
    [InlineData("../AD0.jpg", false)]
    [InlineData("..", false)]
    [InlineData("sub/AD0.jpg", false)]
    [InlineData("..\\AD0.jpg", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_plain_names_make_a_path_and_it_is_inside_the_folder(string name, bool ok)
    {
        var p = PromoFiles.PathIn(data, name);
        Assert.Equal(ok, p != null);
        if (p != null) Assert.Equal(Path.GetFullPath(data), Path.GetDirectoryName(p));
    }

    [Fact]
    public void A_hostile_picture_name_or_address_from_the_configuration_stays_inside_the_data_folder()
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        // Sorted here and again below, because the order of directory entries is not guaranteed.
        var outside = Directory.GetFileSystemEntries(root).OrderBy(x => x).ToArray();
        var mini = new ServicesData.MiniMoreGames
        {
            isEnabled = true, version = 5, folderLocation = "/pictures/icons/",
            miniGamesPkg = new List<string> { "com.evil/../../../escape", "com.saurian.raptorrun" },
        };
        // The good second package does not rescue this list: one refused name keeps version 5 from
        // being stored.
        QuorvexAdHandler_Quorvex.DownloadMiniMoreGames(mini, data, false);
        // an address off the host is never fetched
        var off = new ServicesData.MiniMoreGames { isEnabled = true, version = 6, folderLocation = "http://198.51.100.7/", miniGamesPkg = new List<string> { "com.saurian.raptorrun" } };
        QuorvexAdHandler_Quorvex.DownloadMiniMoreGames(off, data, false);
        WaitDownloads(g);
        Assert.Equal(outside, Directory.GetFileSystemEntries(root).OrderBy(x => x).ToArray());
        // The listing of the root does not look inside the data folder, so that is checked
        // separately.
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains("escape"));
        Assert.NotEqual(5, Record.miniMoregamesVersion);
        Assert.NotEqual(6, Record.miniMoregamesVersion);
        Assert.Contains(g.Log(), l => l.Contains("not a plain name"));
        Assert.Contains(g.Log(), l => l.Contains("not an address on the services host"));
    }

    [Fact]
    public async Task A_stored_picture_that_does_not_decode_is_dropped_with_a_log_line()
    {
        var host = Own(new TestHost());
        var g = Menu(host.url);
        var path = Path.Combine(data, "AD0_I.png");
        var good = host.GetBytes("/pictures/icons/raptorrun_I.png");
        // Three ways to be broken: plain text, half a picture, and the first 33 bytes, which are
        // the 8-byte PNG signature and the 25-byte header chunk without any image data.
        foreach (var bad in new[] { "not a picture"u8.ToArray(), good[..(good.Length / 2)], good.Take(33).ToArray() })
        {
            File.WriteAllBytes(path, bad);
            Assert.Null(PromoFiles.LoadSprite(path));
            Assert.False(File.Exists(path));
        }
        Assert.Contains(g.Log(), l => l.Contains("AD0_I.png dropped"));
        // a download that is not a picture is not kept
        var r = await WebDownloads.Picture("/config/CommonData", Path.Combine(data, "AD1.jpg"));
        Assert.False(r.ok);
        Assert.Contains("does not decode", r.error);
        Assert.False(File.Exists(Path.Combine(data, "AD1.jpg")));
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_is_refused_before_anything_is_allocated()
    {
        var good = Own(new TestHost()).GetBytes("/pictures/icons/raptorrun_I.png");
        var huge = (byte[])good.Clone();
        // In a PNG the width is a big-endian number at byte 16 and the height at byte 20. At four
        // bytes a pixel this claims 40 billion bytes. The header's checksum is not updated, so the
        // reason checked below also proves that no checksum complaint comes first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);
        Assert.Null(PngImage.TryDecode(huge, out var why));
        Assert.Contains("larger", why);
        var tex = PngImage.TryDecode(good, out _)!;
        Assert.Equal(128, tex.width);
        // the corner of a rounded icon is clear, its middle solid
        Assert.Equal(0, tex.pixels[3]);
        // Pixels are four bytes each with alpha last, row after row. Row 64, column 64 of a
        // 128-wide picture is pixel 8256, and its alpha is at byte 33027.
        Assert.Equal(255, tex.pixels[(64 * 128 + 64) * 4 + 3]);
    }
}
