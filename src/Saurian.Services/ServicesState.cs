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

    ServicesState(string dir, ServicesStore store, ConfigDocuments documents, HostSettings settings, GameServicesStore games, AdNetworks ads)
    {
        this.games = games;
        this.ads = ads;
        dataDirectory = dir;
        this.store = store;
        this.documents = documents;
        this.settings = settings;
    }

    public static ServicesState Open(string dir, string? promoOverride)
    {
        var settings = HostSettings.LoadOrCreate(Path.Combine(dir, HostSettings.FileName), promoOverride);
        var documents = ConfigDocuments.Open(dir);
        var ads = AdNetworks.Open(dir);
        var store = new ServicesStore(Path.Combine(dir, ServicesStore.FileName));
        var games = new GameServicesStore(Path.Combine(dir, ServicesStore.FileName));
        return new ServicesState(dir, store, documents, settings, games, ads);
    }

    public void Dispose()
    {
        games.Dispose();
        store.Dispose();
    }
}
