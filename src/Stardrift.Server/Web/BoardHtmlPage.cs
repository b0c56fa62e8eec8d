/*
 * Serves the score boards to browsers as finished HTML, built on the server for each request. Map
 * sends the root to the normal board and routes the board addresses to RenderAsync, which checks
 * the difficulty, reads the top rows and sets the response headers. Render then builds the markup
 * from the BoardPage alone, without the request or the database. It appends raw strings, so text
 * from outside has to pass the encoder there first.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.Extensions.Options;
using Stardrift.Server.Api;
using Stardrift.Server.Data;

namespace Stardrift.Server.Web;

/// <summary>
/// The boards as one plain HTML page per difficulty: rank, pilot, score, levels, date and a link to the replay.
/// No script, one small style sheet in the page, every outside text HTML-encoded; a table that narrows to a phone.
/// </summary>
public static class BoardHtmlPage
{
    /// <summary>
    /// The class d hides the date column on narrow screens; its heading and its cells must both
    /// carry it, or the columns shift against each other.
    /// </summary>
    private const string Style = """
        body{font:16px/1.4 system-ui,sans-serif;margin:0;background:#0b1020;color:#e8ecf8}
        main{max-width:48rem;margin:0 auto;padding:1rem}
        h1{font-size:1.4rem;margin:.5rem 0}
        nav a{color:#9cc3ff;margin-right:1rem}nav a[aria-current]{color:#fff;font-weight:bold;text-decoration:none}
        table{width:100%;border-collapse:collapse;margin-top:1rem}
        th,td{padding:.4rem .3rem;border-bottom:1px solid #24304f;text-align:left}
        td.n,th.n{text-align:right;font-variant-numeric:tabular-nums}
        td a{color:#9cc3ff}
        p.empty{color:#a0a8c0}
        @media (max-width:32rem){body{font-size:14px}th.d,td.d{display:none}}
        """;

    public static void Map(WebApplication app)
    {
        app.MapGet("/", () => Results.Redirect("/boards/normal"));
        app.MapGet("/boards/{difficulty}", RenderAsync);
    }

    private static async Task<IResult> RenderAsync(string difficulty, ScoreStore store, IOptions<ServerOptions> options,
        HttpContext http, CancellationToken cancel)
    {
        // An unknown difficulty is answered before the database is opened.
        if (!Difficulties.TryParse(difficulty, out int d)) return BoardEndpoints.UnknownBoard(difficulty);
        await using var db = store.Open();
        var page = await BoardQueries.TopAsync(db, d, options.Value.MaxBoardRows, cancel);
        // The policy blocks everything but inline styles, which the style element of the page
        // needs. A script, image or font added to the page would not load until it is allowed
        // here.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.Content(Render(page), "text/html; charset=utf-8");
    }

    public static string Render(BoardPage page)
    {
        var h = HtmlEncoder.Default;
        string name = page.Difficulty;
        // Only a first guess at the size, and the builder grows past it: 100 rows reserve 4096 +
        // 25600 = 29696 characters.
        var sb = new StringBuilder(4096 + page.Rows.Count * 256);
        sb.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\">")
          .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">")
          .Append("<title>Stardrift board: ").Append(h.Encode(name)).Append("</title><style>").Append(Style).Append("</style></head><body><main>")
          .Append("<h1>Stardrift: ").Append(h.Encode(name)).Append(" board</h1><nav>");
        foreach (int d in Difficulties.All)
        {
            string n = Difficulties.Name(d);
            sb.Append("<a href=\"/boards/").Append(n).Append('"');
            // Marks the link of the board being shown; this works only while page.Difficulty is
            // spelled exactly as Difficulties.Name gives it.
            if (n == name) sb.Append(" aria-current=\"page\"");
            sb.Append('>').Append(n).Append("</a>");
        }
        sb.Append("</nav>");
        if (page.Rows.Count == 0)
        {
            sb.Append("<p class=\"empty\">No verified runs on this board yet.</p>");
        }
        else
        {
            sb.Append("<table><thead><tr><th class=\"n\">#</th><th>Pilot</th><th class=\"n\">Score</th><th class=\"n\">Levels</th>")
              .Append("<th class=\"d\">Date</th><th>Replay</th></tr></thead><tbody>");
            // The invariant culture keeps the output the same whatever the server's locale: 12345
            // is written 12,345. Times are turned to UTC first, so 01:30 at offset +02:00 appears
            // as 23:30 of the day before.
            foreach (var row in page.Rows)
            {
                sb.Append("<tr><td class=\"n\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture))
                  .Append("</td><td>").Append(h.Encode(row.Pilot))
                  .Append("</td><td class=\"n\">").Append(row.Score.ToString("N0", CultureInfo.InvariantCulture))
                  .Append("</td><td class=\"n\">").Append(row.LevelsCleared.ToString(CultureInfo.InvariantCulture))
                  .Append("</td><td class=\"d\">").Append(row.At.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)).Append(" UTC")
                  .Append("</td><td><a download href=\"/api/v1/runs/").Append(row.RunId.ToString(CultureInfo.InvariantCulture))
                  .Append("/replay\">replay</a></td></tr>");
            }
            sb.Append("</tbody></table>");
        }
        // Shows the page's Total and not the number of rows, which MaxBoardRows limits. A total of
        // 1 reads "pilot", 0 reads "pilots".
        sb.Append("<p class=\"empty\">").Append(page.Total.ToString("N0", CultureInfo.InvariantCulture))
          .Append(page.Total == 1 ? " pilot" : " pilots")
          .Append(" on this board. Every run here was re-played by the server and gave exactly its score.</p>");
        sb.Append("</main></body></html>");
        return sb.ToString();
    }
}
