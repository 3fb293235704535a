using System.Net;
using System.Text;
using _Project.Scripts.Levels;
using Cordon.Engine.Raylib;

namespace Cordon.App;

/// <summary>
/// --check-levels, and with --pictures DIR a picture of each proved level seen from above (<see cref="ProofPicture"/>)
/// written to DIR as PNG, with an index page (index.html) showing them all. Drawing needs a display; without one
/// the levels are still checked and one line says why there are no pictures.
/// </summary>
public static class ProofPictures
{
    public const string IndexFile = "index.html";

    /// <summary>Runs the check the options ask for; the checker's exit code, or 1 when a picture could not be written.</summary>
    public static int Check(CommandLine options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string folder = ContentStart.FolderOf(options);
        if (options.Pictures is not { } pictures)
        {
            return LevelChecker.CheckAll(folder, output, options.LevelFile);
        }
        using var painter = SketchPainter.TryOpen(out string why);
        if (painter is null)
        {
            error.WriteLine($"cordon: --pictures: no pictures are drawn ({why.Replace("cordon: ", "", StringComparison.Ordinal)}); the levels are checked all the same");
            return LevelChecker.CheckAll(folder, output, options.LevelFile);
        }
        string target = Path.GetFullPath(pictures);
        Directory.CreateDirectory(target);
        var drawn = new List<(string Entry, string? Picture, string Outcome)>();
        bool failed = false;
        int code = LevelChecker.CheckAll(folder, output, options.LevelFile, (level, proof) =>
        {
            if (proof?.Trail is not { } trail || level.Level is null)
            {
                drawn.Add((level.Entry, null, "unproven (no solution)"));
                return;
            }
            string name = Path.GetFileNameWithoutExtension(level.Entry) + ".png";
            if (!painter.Save(ProofPicture.Draw(level.Level, level.Entry, proof.Outcome, trail), Path.Combine(target, name)))
            {
                failed = true;
                error.WriteLine($"cordon: --pictures: could not write {Path.Combine(target, name)}");
            }
            drawn.Add((level.Entry, name, LevelChecker.Describe(proof)));
        }, withTrails: true);
        File.WriteAllText(Path.Combine(target, IndexFile), Index(drawn));
        output.WriteLine($"pictures of {drawn.Count(d => d.Picture is not null)} proofs in {target} ({IndexFile})");
        return failed ? 1 : code;
    }

    private static string Index(IReadOnlyList<(string Entry, string? Picture, string Outcome)> drawn)
    {
        var html = new StringBuilder("""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><title>Cordon: level proofs</title>
            <style>body{font-family:sans-serif;background:#eee;margin:16px}figure{display:inline-block;margin:8px;width:240px;vertical-align:top}
            img{width:240px;border:1px solid #999;background:#fff}figcaption{font-size:12px}</style></head>
            <body><h1>Level proofs</h1>

            """);
        foreach (var (entry, picture, outcome) in drawn)
        {
            html.Append("<figure>");
            if (picture is not null)
            {
                html.Append($"<a href=\"{WebUtility.HtmlEncode(picture)}\"><img src=\"{WebUtility.HtmlEncode(picture)}\" alt=\"{WebUtility.HtmlEncode(entry)}\"></a>");
            }
            html.Append($"<figcaption><b>{WebUtility.HtmlEncode(entry)}</b><br>{WebUtility.HtmlEncode(outcome)}</figcaption></figure>\n");
        }
        return html.Append("</body></html>\n").ToString();
    }
}
