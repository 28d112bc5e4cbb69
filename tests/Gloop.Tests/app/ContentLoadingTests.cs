using System.Diagnostics;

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
            Assert.Equal(inPlace.TutorialSteps.Select(s => s.title), content.TutorialSteps.Select(s => s.title));
        }
        finally { dir.Delete(true); }
    }

    // The launcher stops with status 1 on a ContentException only: the worker's fault must reach it as that, not wrapped.
    [Theory]
    [InlineData("sections/t2-zz.json", """{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""", "t2-zz.json: elements[0] (Spikes at 0, 60)")]
    [InlineData("tuning/OfflineSettings.json", "[1, 2]", "OfflineSettings.json: ")]
    [InlineData("tutorial/steps.json", """{"steps": []}""", "steps.json: it lists 0 steps")]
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

    // Each loading reads its own directory's steps: a run built from that content shows them, whatever another
    // content loaded before it in this process held.
    [Fact]
    public void A_run_shows_the_tutorial_steps_of_the_content_it_was_built_from()
    {
        var dir = CopyOfContent();
        try
        {
            var file = Path.Combine(dir.FullName, "tutorial", "steps.json");
            File.WriteAllText(file, File.ReadAllText(file).Replace("Stick the landing", "Land and stay"));
            var content = LevelContent.Load(dir.FullName);
            Assert.Equal("Land and stay", content.TutorialSteps[0].title);
            Assert.NotEqual("Land and stay", LevelContent.Load(GameScenes.ContentDirectory).TutorialSteps[0].title);

            using var game = new GameHarness(loadMainLevel: false);
            GameScenes.RegisterAll(game.Host.Runtime.Scenes, content);
            game.Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
            Assert.Equal("Land and stay", game.Master.FTUEUI!.FTUEs.Single(f => f.ID == "TUT101").Title);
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

    // The game itself, started as its own process beside a copy of its content with one broken file: the check
    // comes once the first frame is up, and still stops the start with the file named and status 1.
    [Fact]
    public async Task The_game_started_on_a_broken_section_file_exits_with_1_naming_it()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var game = Directory.CreateTempSubdirectory("gloop-broken-game-");
        var dataDir = Directory.CreateTempSubdirectory("gloop-broken-data-");
        try
        {
            // The game finds its content beside its own assembly, so that is copied; the native libraries are linked.
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
                File.Copy(file, Path.Combine(game.FullName, Path.GetFileName(file)));
            foreach (var folder in Directory.GetDirectories(AppContext.BaseDirectory))
                if (Path.GetFileName(folder) != "content") Directory.CreateSymbolicLink(Path.Combine(game.FullName, Path.GetFileName(folder)), folder);
            var content = CopyOfContent();
            Directory.Move(content.FullName, Path.Combine(game.FullName, "content"));
            File.WriteAllText(Path.Combine(game.FullName, "content", "sections", "t2-zz.json"), """{"tier": 2, "elements": [{"template": "Spikes", "x": 0, "y": 60}]}""");

            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(game.FullName, "Gloop.dll"), "--headless", "--offline", "--frames", "600", "--data-dir", dataDir.FullName },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            await Task.WhenAll(output, errors);

            Assert.Equal(1, process.ExitCode);
            var log = File.ReadAllText(Path.Combine(dataDir.FullName, "logs", "gloop.log"));
            Assert.Contains("Content fault: t2-zz.json: elements[0] (Spikes at 0, 60)", log);
            Assert.DoesNotContain("Scene 'MainLevel' loaded", log);
        }
        finally
        {
            // The links go, never what they point to.
            foreach (var folder in game.GetDirectories())
                if (folder.LinkTarget is not null) folder.Delete();
            game.Delete(true);
            dataDir.Delete(true);
        }
    }
}
