/*
 * Defines the import-image subcommand and runs it. Build declares the argument and options and
 * ties them to Run, which packs the values into an ImportRequest, hands that to
 * LevelImporter.Import and prints either the summary or the one-line fault. Most range checks,
 * such as those on colours and cell scale, happen in the importer; here only --size is parsed,
 * because its text has two forms. Run takes its writer as a parameter, so it can be called without
 * the console.
 */
using System.CommandLine;
using System.Globalization;
using MosaicCrew.Authoring;

namespace MosaicCrew.Tools.Import;

/// <summary>The import-image subcommand: any picture becomes a level of the content folder.</summary>
public static class ImportImageCommand
{
    public static Command Build()
    {
        var file = new Argument<string>("FILE") { Description = "The picture to import: PNG, JPEG, BMP or GIF (a photo, a logo, pixel art)." };
        var name = new Option<string>("--name") { Description = "The level's file name: levels/NAME.png and levels/NAME.json.", Required = true };
        var size = new Option<string?>("--size") { Description = $"N (longest side in pixels) or WIDTHxHEIGHT to fit in; default {ImportRequest.DEFAULT_SIZE}. Smaller pixel art keeps its own size." };
        var colours = new Option<int>("--colours") { Description = "At most this many colours; the default is a number autoplay wins.", DefaultValueFactory = _ => ImportRequest.DEFAULT_COLOURS };
        // Both spellings set the same option, so Run sees one value whichever was typed.
        colours.Aliases.Add("--colors");
        var cellScale = new Option<int>("--cell-scale") { Description = "Tiles per pixel side, 1 to 8.", DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "Content folder to add the level to (default: ./content when there is one, else the one next to the program)." };
        var replace = new Option<bool>("--replace") { Description = "Overwrite a level of the same name." };
        var preview = new Option<string?>("--preview") { Description = "Where to write the preview picture (default: the temporary folder)." };
        var command = new Command("import-image", "Turn a picture into a level: levels/NAME.png and NAME.json, checked, listed in levels/index.json by size, with a preview.")
            { file, name, size, colours, cellScale, content, replace, preview };
        // The returned int becomes the exit code. DefaultContent is evaluated when the command
        // runs, not when it is built, and only if --content was left out, so it looks in the
        // working directory of that moment.
        command.SetAction(r => Run(r.GetValue(file)!, r.GetValue(name)!, r.GetValue(size), r.GetValue(colours), r.GetValue(cellScale),
            r.GetValue(content) ?? DefaultContent(), r.GetValue(replace), r.GetValue(preview), Console.Out));
        return command;
    }

    /// <summary>
    /// The designer's own content folder when the command runs from the project's root: a level imported into
    /// the copy next to the program would be lost with the next build.
    /// </summary>
    static string DefaultContent() =>
        File.Exists(LevelContent.IndexPath(ContentPaths.FOLDER_NAME)) ? ContentPaths.FOLDER_NAME : ContentPaths.Root;

    /// <summary>The whole command: 0 and a summary when the level was imported, else 1 and one line naming the fault and the fix.</summary>
    public static int Run(string file, string name, string? size, int colours, int cellScale, string contentDir, bool replace, string? preview, TextWriter output, bool windowPreview = true)
    {
        var request = new ImportRequest { file = file, name = name, contentDir = contentDir, colours = colours, cellScale = cellScale, replace = replace, previewPath = preview, windowPreview = windowPreview };
        if (size != null)
        {
            // Without --size the request keeps its 20 by 20 default. A parse writes straight into
            // the request's fields and can leave them at 0 on failure, so Run has to return before
            // the request is used.
            if (!ImportRequest.TryParseSize(size, cellScale, out request.maxWidth, out request.maxHeight, out var error))
            {
                output.WriteLine(error);
                return 1;
            }
        }
        try
        {
            // Only ImportException is turned into a message and exit code 1; other exceptions pass
            // through to the caller.
            var result = LevelImporter.Import(request);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}: \"{1}\", {2} x {3} pixels, {4} tiles, {5} colours (of {6} at that size){7}.",
                result.jsonPath, result.sceneName, result.width, result.height, result.tiles, result.colours, result.sourceColours,
                result.targetsMoved > 0 ? $"; {result.targetsMoved} piece colour{(result.targetsMoved == 1 ? "" : "s")} moved so they stand apart from the others and the workers" : ""));
            output.WriteLine($"{result.picturePath}: the level picture; the level checks pass.");
            // The position counts from 0, so the first level in the list is shown as place 1.
            output.WriteLine($"{LevelContent.IndexPath(contentDir)}: listed at place {result.indexPosition + 1} of {result.indexCount} by size.");
            // An empty previewError means the preview was written. A failed preview still ends
            // with 0, because the level itself is in place by then.
            output.WriteLine(result.previewError.Length == 0
                ? $"Preview: {result.previewPath}"
                : $"Preview: not written to {result.previewPath} ({result.previewError}). Fix: give --preview a file in a folder you can write to.");
            return 0;
        }
        catch (ImportException e)
        {
            output.WriteLine(e.Message);
            return 1;
        }
    }
}
