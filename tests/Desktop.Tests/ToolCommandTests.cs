/*
 * Runs two command-line tools as separate host processes with no display and judges them by exit
 * code, console output and the files they write. Each test works in a temporary folder with a
 * unique name, deleted at the end whether it passed or not. The balance test only reads the
 * shipped content, while the import test builds a small content folder of its own, because the
 * import changes the level index.
 */
namespace MosaicCrew.Desktop.Tests;

/// <summary>The designer tools through the real program: the balance runs on child processes, the import without a display.</summary>
public class ToolCommandTests
{
    static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Balance_spreads_its_runs_over_child_processes_and_reports_every_seed()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "mosaic-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two levels with two seeds each make the 4 runs expected in the report; with 3 jobs,
            // at least one job has to take more than one run.
            using var host = HostProcess.Start(null, "balance", "--level", "heart", "--level", "cherries", "--seeds", "2", "--jobs", "3", "--content", ShippedContent, "--out", outDir);
            int code = host.WaitForExit(TimeSpan.FromMinutes(3));
            Assert.True(code == 0, host.Output + host.Errors);
            Assert.Contains("2 levels x 2 seeds", host.Output);
            var report = File.ReadAllText(Path.Combine(outDir, "report.md"));
            Assert.Contains("4 autoplayed runs on 3 jobs", report);
            // Every seed came back from its child: the spread of two seeds, not one seed twice or none.
            Assert.Matches(@"\| heart \| 8 x 7 \| 39 \| 3 \| \d:\d\d / \d:\d\d / \d:\d\d \| 0 \|", report);
            Assert.Matches(@"\| cherries \| 9 x 10 \| 49 \| 5 \| \d:\d\d / \d:\d\d / \d:\d\d \| 0 \|", report);
            Assert.DoesNotContain("worker process", report);
        }
        finally
        {
            // The tool may have failed before creating the folder, and a delete that throws here
            // would hide the assertion that failed.
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void Import_without_a_display_writes_a_flat_preview_and_names_it()
    {
        var content = Path.Combine(Path.GetTempPath(), "mosaic-import-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A minimal content folder: the records, one level and its index. The fonts folder
            // stays empty, so the import has to manage without any font files.
            foreach (var sub in new[] { "records", "fonts", "levels" }) Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(ShippedContent, "records"))) File.Copy(f, Path.Combine(content, "records", Path.GetFileName(f)));
            foreach (var ext in new[] { ".json", ".png" }) File.Copy(Path.Combine(ShippedContent, "levels", "heart" + ext), Path.Combine(content, "levels", "heart" + ext));
            // Listing only heart, though the shipped content also has cherries, lets the final
            // check compare the whole index.
            File.WriteAllText(Path.Combine(content, "levels", "index.json"), "{ \"levels\": [\"heart\"] }");
            var preview = Path.Combine(content, "preview.png");

            // The shipped heart's own picture, imported again under a new name.
            using var host = HostProcess.Start(null, "import-image", Path.Combine(ShippedContent, "levels", "heart.png"), "--name", "heart-again", "--content", content, "--preview", preview);
            // The process must have ended before the preview and the index are read.
            int code = host.WaitForExit(TimeSpan.FromMinutes(1));

            Assert.True(code == 0, host.Output + host.Errors);
            Assert.Contains($"Preview: {preview}", host.Output);
            Assert.True(new FileInfo(preview).Length > 1000);
            // The comparison is ordered: the existing level keeps its place and the imported one
            // is appended once.
            Assert.Equal(new[] { "heart", "heart-again" }, System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels", "index.json")))
                .RootElement.GetProperty("levels").EnumerateArray().Select(e => e.GetString()!).ToArray());
        }
        finally
        {
            if (Directory.Exists(content)) Directory.Delete(content, true);
        }
    }
}
