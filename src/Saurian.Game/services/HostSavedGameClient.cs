/*
 * Reads and writes saved games through the owner's Get and Post, taking the token afresh for each
 * call. Without a token a read reports failure at once and a commit does nothing.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>The saved games of the signed-in account, kept by the services host.</summary>
public sealed class HostSavedGameClient : ISavedGameClient
{
    readonly GooglePlayGamesHandler owner;

    public HostSavedGameClient(GooglePlayGamesHandler owner) => this.owner = owner;

    public void OpenAndRead(string savedGameName, Action<bool, byte[]> done)
    {
        var token = owner.token;
        if (token.Length == 0) { done(false, Array.Empty<byte>()); return; }
        owner.Get("/games/saved/" + Uri.EscapeDataString(savedGameName), token, r =>
        {
            if (!r.ok) Debug.Log("The cloud copy could not be read: " + r.error);
            // A failed read passes an empty array, never null.
            done(r.ok, r.ok ? Encoding.ASCII.GetBytes(r.text) : Array.Empty<byte>());
        });
    }

    public void Commit(string savedGameName, byte[] data)
    {
        var token = owner.token;
        if (token.Length == 0) return;
        // The record travels as ASCII text inside JSON. A byte above 127 would turn into a
        // question mark, so records must be plain ASCII.
        var body = new JsonObject { ["data"] = Encoding.ASCII.GetString(data) }.ToJsonString();
        owner.Post("/games/saved/" + Uri.EscapeDataString(savedGameName), body, token, r =>
        {
            if (!r.ok) Debug.Log("The cloud copy could not be written: " + r.error);
            owner.OnSavedGameWritten(r.ok);
        });
    }
}
