namespace Gloop.Tests.App;

public class ContentLoadingTests
{
    static DirectoryInfo CopyOfContent()
    {
        var dir = Directory.CreateTempSubdirectory("gloop-content-");
        foreach (var file in Directory.GetFiles(GameScenes.ContentDirectory, "*.json", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(dir.FullName, Path.GetRelativePath(GameScenes.ContentDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return dir;
    }

    [Fact]
    public void The_content_read_on_a_worker_is_the_games_content()
    {
        var dir = CopyOfContent();
        try
        {
            var content = ContentLoading.Start(dir.FullName).Take();
            var inPlace = LevelContent.Load(GameScenes.ContentDirectory);
            Assert.Equal(inPlace.Sections.All.Select(s => s.Id), content.Sections.All.Select(s => s.Id));
            Assert.Equal(inPlace.Templates.Names.Order(), content.Templates.Names.Order());
        }
        finally { dir.Delete(true); }
    }

    // The launcher stops with status 1 on a ContentException only: the worker's fault must reach it as that, not wrapped.
    [Theory]
    [InlineData("sections/t2-zz.json", """{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""", "t2-zz.json: elements[0] (Spikes at 0, 60)")]
    [InlineData("tuning/OfflineSettings.json", "[1, 2]", "OfflineSettings.json: ")]
    public void A_broken_file_stops_the_start_with_the_file_named(string file, string text, string fault)
    {
        var dir = CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, file), text);
            var loading = ContentLoading.Start(dir.FullName);
            var e = Assert.Throws<ContentException>(loading.Take);
            Assert.Contains(fault, e.Message);
        }
        finally { dir.Delete(true); }
    }

    // The files are read and parsed beside the templates' building and checked after: of several faults the
    // first file in name order is still the one named, whether it cannot be parsed or fails its check.
    [Theory]
    [InlineData("not json", """{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""", "t2-aa.json: is not a valid section file")]
    [InlineData("""{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""", "not json", "t2-aa.json: elements[0] (Spikes at 0, 60)")]
    public void Of_two_broken_files_the_first_in_name_order_is_named(string first, string second, string fault)
    {
        var dir = CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "sections", "t2-aa.json"), first);
            File.WriteAllText(Path.Combine(dir.FullName, "sections", "t2-zz.json"), second);
            var e = Assert.Throws<ContentException>(() => LevelContent.Load(dir.FullName));
            Assert.StartsWith(fault, e.Message);
        }
        finally { dir.Delete(true); }
    }
}
