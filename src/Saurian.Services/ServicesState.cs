/*
 * Ties together everything the request handlers share. Open loads the settings, configuration
 * documents and ad rules from the data folder, then the constructor builds both stores on one
 * ServicesDatabase. ServicesHost opens it before the web application and disposes it afterwards.
 */
namespace Saurian.Services;

/// <summary>What one host holds: its database, its configuration documents and its settings.</summary>
internal sealed class ServicesState : IDisposable
{
    public readonly string dataDirectory;
    public readonly ServicesStore store;
    public readonly ConfigDocuments documents;
    public readonly HostSettings settings;
    public readonly GameServicesStore games;
    public readonly AdNetworks ads;
    // the stores share the file and its one writer at a time
    readonly ServicesDatabase db;

    ServicesState(string dir, ServicesDatabase db, ConfigDocuments documents, HostSettings settings, AdNetworks ads)
    {
        dataDirectory = dir;
        this.db = db;
        // Constructing this store already opens the file and creates its tables, so a database
        // that cannot be opened fails here, during Open.
        store = new ServicesStore(db);
        games = new GameServicesStore(db);
        this.ads = ads;
        this.documents = documents;
        this.settings = settings;
    }

    public static ServicesState Open(string dir, string? promoOverride)
    {
        var settings = HostSettings.LoadOrCreate(Path.Combine(dir, HostSettings.FileName), promoOverride);
        var documents = ConfigDocuments.Open(dir);
        var ads = AdNetworks.Open(dir);
        var db = new ServicesDatabase(Path.Combine(dir, ServicesStore.FileName));
        return new ServicesState(dir, db, documents, settings, ads);
    }

    public void Dispose() => db.Dispose();
}
