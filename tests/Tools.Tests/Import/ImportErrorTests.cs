/*
 * Feeds the image import command bad files, names and sizes, and checks that each gives exit code
 * 1, a single line with a fix and an untouched content folder. Every case starts from the same
 * temporary content with one good sprite, one text file and one cut PNG, so the row's arguments
 * alone decide the error. A last test covers the permitted way to import over an existing level.
 */
using MosaicCrew.Tools.Import;
using SixLabors.ImageSharp;

namespace MosaicCrew.Tools.Tests.Import;

public class ImportErrorTests
{
    /// <summary>
    /// "heart_" is free as a file name but gives the scene name "Heart", which is taken, so it
    /// passes the name check and fails on the scene name. For 300x20 the width alone breaks the
    /// limit of 128.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Mistakes() => new()
    {
        // case, file under the content folder, --name, --size, what the one line must say
        { "missing file", "nope.png", "nope", null, "nope.png: no such file" },
        { "a text file named .png", "notes.png", "notes", null, "notes.png: not a picture" },
        { "a cut-off PNG", "cut.png", "cut", null, "cut.png: the picture is damaged" },
        { "size zero", "sprite.png", "sprite", "0", "--size 0: each side must be 2 to 128" },
        { "size not a number", "sprite.png", "sprite", "big", "--size big: expected N" },
        { "size wider than a board", "sprite.png", "sprite", "300x20", "--size 300x20: each side must be 2 to 128" },
        { "size half written", "sprite.png", "sprite", "12x", "--size 12x: expected N" },
        { "a level of that name exists", "sprite.png", "heart", null, "heart.json: a level named 'heart' is already there" },
        { "its scene name is taken", "sprite.png", "heart_", null, "scene name \"Heart\" is already the scene name of level 'heart'" },
        { "a name that is a path", "sprite.png", "../evil", null, "--name ../evil: a level name is" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_gives_one_line_with_the_fix_and_changes_nothing(string label, string fileName, string name, string? size, string expected)
    {
        using var content = new TempContent("heart");
        using (var sprite = Pictures.Sprite()) sprite.SaveAsPng(content.File("sprite.png"));
        File.WriteAllText(content.File("notes.png"), "these are notes, not a picture");
        var whole = File.ReadAllBytes(content.File("sprite.png"));
        // Half of the file still begins with the PNG signature, so it is recognised as a picture
        // and fails later, while decoding. That separates it from notes.png, which is no picture
        // at all.
        File.WriteAllBytes(content.File("cut.png"), whole[..(whole.Length / 2)]);
        // The snapshot comes after the setup files are written, so only changes made by the
        // command can differ.
        var before = content.Snapshot();
        var output = new StringWriter();

        int code = ImportImageCommand.Run(content.File(fileName), name, size, ImportRequest.DEFAULT_COLOURS, 1, content.dir, false, null, output, windowPreview: false);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, code);
        Assert.True(lines.Length == 1, $"{label}: {output}");
        Assert.Contains(expected, lines[0]);
        Assert.Contains("Fix", lines[0]);
        // Stack trace lines in .NET start with this text, so an exception dumped to the output is
        // caught.
        Assert.DoesNotContain("   at ", lines[0]);
        Assert.Equal(before, content.Snapshot());
    }

    [Fact]
    public void Replace_overwrites_a_level_of_the_same_name_and_keeps_one_index_entry()
    {
        using var content = new TempContent("heart");
        var file = content.File("sprite.png");
        using (var sprite = Pictures.Sprite()) sprite.SaveAsPng(file);
        var request = new ImportRequest { file = file, name = "sprite", contentDir = content.dir, windowPreview = false, previewPath = content.File("p.png") };
        LevelImporter.Import(request);
        // The same request is used again: without this flag the second import would meet the level
        // the first one made and be refused.
        request.replace = true;
        request.colours = 3;

        var again = LevelImporter.Import(request);

        // The sprite has five colours, so a result of 3 shows that the second import used the new
        // request and didn't keep the first level.
        Assert.Equal(3, again.colours);
        Assert.Single(Authoring.LevelContent.LoadIndex(content.dir).levels, "sprite");
    }
}
