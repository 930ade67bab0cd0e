/*
 * Calls ReconcileWithCloud with bytes prepared in the test and checks the returned upload, the
 * record in memory and the file on disk. A null result means that nothing is to be uploaded.
 * Started prepares the local side first, since the handler loads the file at start-up and the
 * cloud step follows.
 */
using System.Text;

namespace Saurian.Game.Tests.Services;

/// <summary>What the handler keeps and uploads once the cloud copy has been read (the cloud client itself comes later).</summary>
public class CloudReconcileTests
{
    /// <summary>
    /// The two records differ in each field they set, so a comparison tells which one won. They are
    /// shared by the tests and must not be changed.
    /// </summary>
    static readonly GameData LocalRecord = new() { isRated = true, miniMoregamesVersion = 2, miniMoregames = new List<string> { "local.game" } };
    static readonly GameData CloudRecord = new() { isPromoCodeApplied = true, miniMoregamesVersion = 9, miniMoregames = new List<string> { "cloud.game" } };

    static GameData OnDisk(SaveRig rig) => GameDataBinaryReader.Read(rig.Saved(), out _)!;

    static GameDataHandler Started(SaveRig rig, bool withLocal)
    {
        // The file has to be there before Start, which loads it.
        if (withLocal) File.WriteAllBytes(rig.SavePath, GameDataBinaryWriter.Write(LocalRecord));
        var h = rig.Start();
        // the cloud step sees the file as it is after start-up, or no file for a new installation
        if (!withLocal) File.Delete(rig.SavePath);
        return h;
    }

    [Fact]
    public void Both_present_the_local_record_wins_and_is_uploaded()
    {
        using var rig = new SaveRig();
        var h = Started(rig, withLocal: true);
        var upload = h.ReconcileWithCloud(true, GameDataHandler.CloudBytes(CloudRecord));
        Assert.NotNull(upload);
        // The upload is in the text form, whereas the file on disk is binary, so the two are
        // checked in different ways.
        Assert.Equal(GameDataText.ToText(LocalRecord), Encoding.ASCII.GetString(upload));
        Assert.Equal(LocalRecord.miniMoregames, h.GameData.miniMoregames);
        Assert.True(OnDisk(rig).isRated);
    }

    [Fact]
    public void Only_cloud_recreates_the_local_file_and_uploads_nothing()
    {
        using var rig = new SaveRig();
        var h = Started(rig, withLocal: false);
        // True says that the cloud was read. With no local file its copy wins, even over the
        // record the handler already built at start-up.
        Assert.Null(h.ReconcileWithCloud(true, GameDataHandler.CloudBytes(CloudRecord)));
        Assert.Equal(CloudRecord.miniMoregames, OnDisk(rig).miniMoregames);
        Assert.Equal(9, h.GameData.miniMoregamesVersion);
    }

    [Fact]
    public void Only_local_is_uploaded()
    {
        using var rig = new SaveRig();
        var h = Started(rig, withLocal: true);
        // An empty array with true means that the cloud was read and holds nothing, so uploading
        // is right. That differs from a failed read, which passes false and null.
        var upload = h.ReconcileWithCloud(true, Array.Empty<byte>());
        Assert.Equal(GameDataText.ToText(LocalRecord), Encoding.ASCII.GetString(upload!));
    }

    [Fact]
    public void Both_empty_writes_and_uploads_the_default_record()
    {
        using var rig = new SaveRig();
        var h = Started(rig, withLocal: false);
        var upload = h.ReconcileWithCloud(true, Array.Empty<byte>());
        Assert.Equal(GameDataText.ToText(new GameData()), Encoding.ASCII.GetString(upload!));
        Assert.Equal(SaveRecordBytes.Fixture("default"), rig.Saved());
    }

    [Fact]
    public void A_cloud_copy_that_could_not_be_read_changes_nothing()
    {
        using var rig = new SaveRig();
        var h = Started(rig, withLocal: true);
        var before = rig.Saved();
        var record = h.GameData;
        Assert.Null(h.ReconcileWithCloud(false, null));
        // Same compares references, so even replacing the record with an equal one would fail.
        Assert.Same(record, h.GameData);
        Assert.Equal(before, rig.Saved());
    }
}
