/*
 * Builds one complete HTML document as a string from the live service state. Render works top to
 * bottom through one StringBuilder: installs, an event table, leaderboards, ad figures, player and
 * message totals, then the endpoint list. Rows come partly from fixed catalogues (analytics
 * services, leaderboards, ad networks, endpoints) and partly from recorded data, so a catalogued
 * item shows up even when nothing was recorded for it. Text passes through the local encoder E,
 * while counts, ranks and scores are appended directly.
 */
using System.Net;
using System.Text;

namespace Saurian.Services;

/// <summary>The page at "/": what the host holds, for whoever runs it. Every value is encoded: names come from games.</summary>
internal static class StatusPage
{
    public static string Render(ServicesState state)
    {
        // Null becomes an empty string, so a missing value leaves an empty cell instead of failing
        // the page.
        static string E(object? s) => WebUtility.HtmlEncode(s?.ToString() ?? "");
        var sb = new StringBuilder();
        sb.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Saurian Sights services</title>");
        sb.Append("<style>body{font-family:sans-serif;margin:2em;background:#10131a;color:#eee}table{border-collapse:collapse;margin-bottom:1.5em}")
          .Append("td,th{border:1px solid #555;padding:.3em .7em;text-align:left}th{background:#223}h1{color:#f2c14e}</style></head><body>");
        sb.Append("<h1>Saurian Sights services</h1>");
        sb.Append("<p>Data folder: ").Append(E(state.dataDirectory)).Append("</p>");

        var installs = state.store.Installs();
        sb.Append("<h2>Installs</h2><table><tr><th>Game</th><th>Installs</th></tr>");
        if (installs.Count == 0) sb.Append("<tr><td colspan=\"2\">none yet</td></tr>");
        foreach (var (game, n) in installs) sb.Append("<tr><td>").Append(E(game)).Append("</td><td>").Append(n).Append("</td></tr>");
        sb.Append("</table>");

        // one row per page (event name), one column per service
        var counts = state.store.EventCounts();
        // Union keeps the catalogue's order first and then adds services found only in the
        // recorded counts, so a service without events still gets a column and an uncatalogued one
        // is not dropped.
        var services = ServiceEndpoints.AnalyticsServices.Values.Union(counts.Keys).Distinct().ToArray();
        // A page counts once however many services reported it, and ordinal sorting keeps the row
        // order independent of the machine's culture.
        var names = counts.Values.SelectMany(d => d.Keys).Distinct().OrderBy(x => x, StringComparer.Ordinal).ToArray();
        sb.Append("<h2>Events per page and service</h2><table><tr><th>Page</th>");
        foreach (var s in services) sb.Append("<th>").Append(E(s)).Append("</th>");
        sb.Append("</tr>");
        // The extra column is the page name: with three services the cell spans four.
        if (names.Length == 0) sb.Append("<tr><td colspan=\"").Append(services.Length + 1).Append("\">none yet</td></tr>");
        foreach (var name in names)
        {
            sb.Append("<tr><td>").Append(E(name)).Append("</td>");
            // Walks the same services array as the header, which keeps cells under their headings;
            // a service or page without a count prints 0.
            foreach (var s in services)
                sb.Append("<td>").Append(counts.TryGetValue(s, out var d) && d.TryGetValue(name, out var n) ? n : 0).Append("</td>");
            sb.Append("</tr>");
        }
        sb.Append("<tr><th>All pages</th>");
        // Sums each service over its pages. With no events this row still appears, filled with
        // zeros.
        foreach (var s in services) sb.Append("<th>").Append(counts.TryGetValue(s, out var d) ? d.Values.Sum() : 0).Append("</th>");
        sb.Append("</tr></table>");

        sb.Append("<h2>Leaderboards</h2>");
        foreach (var board in GameServicesCatalog.Leaderboards)
        {
            var top = state.games.Top(board, GameServicesEndpoints.TopCount);
            sb.Append("<h3>").Append(E(board)).Append("</h3><table><tr><th>Rank</th><th>Player</th><th>Score</th></tr>");
            if (top.Count == 0) sb.Append("<tr><td colspan=\"3\">no scores yet</td></tr>");
            foreach (var e in top) sb.Append("<tr><td>").Append(e.rank).Append("</td><td>").Append(E(e.name)).Append("</td><td>").Append(e.score).Append("</td></tr>");
            sb.Append("</table>");
        }

        var ads = state.ads.Stats();
        sb.Append("<h2>Ad networks (this run)</h2><table><tr><th>Network</th><th>Requests</th><th>Fills</th></tr>");
        // A network whose entry is null gets empty cells, not zeros, through the null-conditional
        // lookups and E.
        foreach (var n in AdNetworks.Names)
            sb.Append("<tr><td>").Append(E(n)).Append("</td><td>").Append(E(ads[n]?["requests"])).Append("</td><td>").Append(E(ads[n]?["fills"])).Append("</td></tr>");
        sb.Append("</table>");

        sb.Append("<h2>Players and messages</h2><table>");
        sb.Append("<tr><td>Game accounts</td><td>").Append(state.games.PlayerCount()).Append("</td></tr>");
        sb.Append("<tr><td>Signed-in social accounts</td><td>").Append(state.store.SignedInCount()).Append("</td></tr>");
        sb.Append("<tr><td>Push messages</td><td>").Append(state.store.PushMessageCount()).Append("</td></tr></table>");

        sb.Append("<h2>Endpoints</h2><table><tr><th>Method</th><th>Path</th><th>What</th></tr>");
        foreach (var e in ServiceEndpoints.All)
            sb.Append("<tr><td>").Append(E(e.method)).Append("</td><td>").Append(E(e.path)).Append("</td><td>").Append(E(e.summary)).Append("</td></tr>");
        sb.Append("</table></body></html>");
        return sb.ToString();
    }
}
