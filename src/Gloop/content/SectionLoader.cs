/*
 * Turns section JSON into checked sections in two stages, so that reading can run apart from the
 * templates. ReadAll parses the files and stores a failure beside its path; LoadAll then takes
 * them in the same order, raises a stored failure or runs Check, and sorts each section into the
 * start, the tutorial or a tier pool. Check gives each file a fresh Checker, which walks the
 * layouts recursively, deciders included, and resolves the element settings that LoadedSection
 * later hands out. Load and Parse send a single section through the same Deserialize and Check.
 */
using System.Text.Json;
using Engine;

/// <summary>A section file read and checked against the templates: ready to be built any number of times.</summary>
public sealed class LoadedSection(string id, string filePath, SectionFile file, Dictionary<SectionElement, ElementSetting[]> settings)
{
    /// <summary>The file's name without its extension; the section's objects carry it.</summary>
    public string Id { get; } = id;
    public string FilePath { get; } = filePath;
    public SectionFile File { get; } = file;

    /// <summary>
    /// Finds the settings by element instance, so the caller must pass an element object out of
    /// this section's own File; an equal-looking copy gets the empty list.
    /// </summary>
    public IReadOnlyList<ElementSetting> SettingsOf(SectionElement element) => settings.TryGetValue(element, out var s) ? s : [];
}

/// <summary>All sections of the game: the tutorial section (if there is one), the start section and the five tiers' pools.</summary>
public sealed class SectionSet(LoadedSection start, IReadOnlyList<IReadOnlyList<LoadedSection>> tiers, LoadedSection? tutorial = null)
{
    /// <summary>
    /// Sizes the pools in LoadAll and bounds the tier check. The fault texts in Checker.Section
    /// spell out "0 to 4", so they have to change along with it.
    /// </summary>
    public const int TierCount = 5;

    public LoadedSection Start { get; } = start;
    public LoadedSection? Tutorial { get; } = tutorial;
    public IReadOnlyList<IReadOnlyList<LoadedSection>> Tiers { get; } = tiers;

    /// <summary>
    /// Runs in the order tutorial, start, then tier 0 upwards. The query is lazy and walks the
    /// pools again on each enumeration.
    /// </summary>
    public IEnumerable<LoadedSection> All
    {
        get
        {
            var all = Tiers.SelectMany(t => t).Prepend(Start);
            return Tutorial is null ? all : all.Prepend(Tutorial);
        }
    }
}

/// <summary>
/// Reads the section files (content/sections/*.json) and checks each against the level templates: a field the
/// format does not know, a missing template, a setting the template does not have or an element outside the
/// section's 50 units stops the game at start with a <see cref="ContentException"/> naming the file and the element.
/// </summary>
public static class SectionLoader
{
    /// <summary>
    /// Matched exactly, including case, against an element's name.
    /// </summary>
    public const string InitialJumpPointName = "InitialJumpPoint";
    /// <summary>Where a new player begins: the tutorial section's first sticky point.</summary>
    public const string TutorialStartPointName = "TutorialStartPoint";
    public static float HalfWidth => LevelElements.ViewHalfWidth;
    public static float Height => GameMaster.SectionHeight;

    /// <summary>A section file read and parsed but not yet checked, or the fault that stops it (raised when its turn to be checked comes).</summary>
    public sealed record ReadSection(string Path, SectionFile? File, ContentException? Fault);

    /// <summary>
    /// Reads and parses the section files of <paramref name="directory"/> in name order. It needs no templates, so it
    /// can run beside their building: the JSON reader's first use is most of its time.
    /// </summary>
    public static IReadOnlyList<ReadSection> ReadAll(string directory)
    {
        if (!Directory.Exists(directory)) throw new ContentException(directory, "the folder of level sections is missing.");
        // Ordinal order does not depend on the machine's culture, so the same files give the same
        // first fault and the same order inside each tier. ToList makes the reading happen here
        // and not later, when the result is first enumerated.
        return Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(Read).ToList();
    }

    /// <summary>
    /// Fills either File or Fault, never both. Holding the ContentException as data lets the
    /// remaining files be read and leaves it to LoadAll to raise it in turn; other exception types
    /// pass straight through.
    /// </summary>
    static ReadSection Read(string path)
    {
        try { return new ReadSection(path, Deserialize(path, ReadText(path)), null); }
        catch (ContentException e) { return new ReadSection(path, null, e); }
    }

    public static SectionSet LoadAll(string directory, TemplateRegistry templates) => LoadAll(directory, ReadAll(directory), templates);

    /// <summary>Checks the files read by <see cref="ReadAll"/> in their order: the first fault, of reading or of checking, stops the loading.</summary>
    public static SectionSet LoadAll(string directory, IReadOnlyList<ReadSection> files, TemplateRegistry templates)
    {
        LoadedSection? start = null, tutorial = null;
        // One separate list per tier; the index is the tier number.
        var tiers = Enumerable.Range(0, SectionSet.TierCount).Select(_ => new List<LoadedSection>()).ToArray();
        foreach (var read in files)
        {
            // Raised in file order: if the first file fails its check and the second could not be
            // parsed, the first file's fault is the one reported.
            if (read.Fault is { } fault) throw fault;
            var path = read.Path;
            // File is not null here, because Read leaves it null only together with a Fault, and
            // that was thrown above.
            var section = Check(path, read.File!, templates);
            if (section.File.start)
            {
                if (start is not null) throw new ContentException(path, $"is a second start section ({start.Id} is one already); the run begins in exactly one.");
                start = section;
            }
            else if (section.File.tutorial)
            {
                if (tutorial is not null) throw new ContentException(path, $"is a second tutorial section ({tutorial.Id} is one already); there is at most one.");
                tutorial = section;
            }
            else
            {
                // Check has already refused a section without a tier that is neither start nor
                // tutorial, and any tier outside 0 to 4, so both the value and the index hold.
                tiers[section.File.tier!.Value].Add(section);
            }
        }
        // Can be decided only after the loop, since the start section may come anywhere in the
        // name order.
        if (start is null) throw new ContentException(directory, "no start section: one file needs \"start\": true and an element named \"InitialJumpPoint\".");
        // A thin or even empty tier is logged and accepted, unlike a missing start section.
        for (var t = 0; t < tiers.Length; t++)
            if (tiers[t].Count < 2)
                Log.Warning($"<SectionLoader.LoadAll> Tier {t} has {tiers[t].Count} section(s); with fewer than two, placements borrow from other tiers.");
        return new SectionSet(start, tiers, tutorial);
    }

    /// <summary>
    /// Reads, parses and checks one file in one go; a fault is thrown at once instead of being
    /// stored as in ReadAll.
    /// </summary>
    public static LoadedSection Load(string path, TemplateRegistry templates) => Check(path, Deserialize(path, ReadText(path)), templates);

    /// <summary>
    /// Takes the text from the caller and does not open the path, which serves for the fault
    /// messages and for the section's Id.
    /// </summary>
    public static LoadedSection Parse(string path, string text, TemplateRegistry templates) => Check(path, Deserialize(path, text), templates);

    static string ReadText(string path)
    {
        // Only I/O and access failures become a ContentException, the type that Read catches and
        // stores.
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(path, $"cannot be read: {e.Message}"); }
    }

    static SectionFile Deserialize(string path, string text)
    {
        SectionFile? file;
        // The generated context refuses unmapped fields with a JsonException, so a misspelt field
        // name ends up as a content fault too.
        try { file = JsonSerializer.Deserialize(text, SectionFileJson.Default.SectionFile); }
        catch (JsonException e) { throw new ContentException(path, $"is not a valid section file: {e.Message}"); }
        // Reached when the text is the JSON literal null; a text with nothing in it is invalid
        // JSON and fails in the catch above.
        return file ?? throw new ContentException(path, "is empty.");
    }

    static LoadedSection Check(string path, SectionFile file, TemplateRegistry templates)
    {
        var check = new Checker(path, templates);
        check.Section(file);
        // The settings dictionary is keyed by the element objects inside this same file object, so
        // the two must stay together.
        return new LoadedSection(Path.GetFileNameWithoutExtension(path), path, file, check.Settings);
    }

    /// <summary>
    /// Holds the findings for one file: the flags and Settings build up over all its nested
    /// layouts, so an instance must not be used for a second file.
    /// </summary>
    sealed class Checker(string path, TemplateRegistry templates)
    {
        /// <summary>
        /// Keyed by identity, so two elements with the same template and position keep separate
        /// settings.
        /// </summary>
        public readonly Dictionary<SectionElement, ElementSetting[]> Settings = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Set by Element at any depth of nesting and read by Section once the whole layout has
        /// been walked.
        /// </summary>
        bool foundInitial, foundTutorialStart, foundTutorialEnd;

        /// <summary>
        /// Builds the exception without throwing it, so callers can write it after "?? throw" and
        /// the compiler sees that the path ends.
        /// </summary>
        ContentException Fault(string where, string what) => new(path, $"{where}: {what}");

        public void Section(SectionFile file)
        {
            if (file.start && file.tutorial) throw Fault("tutorial", "a section is the start section or the tutorial section, not both.");
            if ((file.start || file.tutorial) && file.tier is not null) throw Fault("tier", "the start and tutorial sections belong to no tier; leave \"tier\" out.");
            if (!file.start && !file.tutorial && file.tier is null) throw Fault("tier", "missing: give the difficulty tier, 0 to 4 (or \"start\": true for the start section).");
            // A null tier matches neither comparison, so the start and tutorial sections pass.
            if (file.tier is < 0 or >= SectionSet.TierCount) throw Fault("tier", $"{file.tier} is not a tier; tiers are 0 to 4.");
            // Must come before the checks below, which read the flags this walk sets.
            Layout(file, "");
            if (file.start && !foundInitial) throw Fault("elements", $"the start section needs a sticky jump point named \"{InitialJumpPointName}\", where the Gloop begins.");
            if (!file.start && foundInitial) throw Fault("elements", $"only the start section has an element named \"{InitialJumpPointName}\".");
            if (file.tutorial && !foundTutorialStart) throw Fault("elements", $"the tutorial section needs a sticky jump point named \"{TutorialStartPointName}\", where a new player begins.");
            if (file.tutorial && !foundTutorialEnd) throw Fault("elements", $"the tutorial section needs a \"{TutorialZones.End}\" where it ends.");
            if (!file.tutorial && (foundTutorialStart || foundTutorialEnd)) throw Fault("elements", $"only the tutorial section has a \"{TutorialStartPointName}\" or a \"{TutorialZones.End}\".");
        }

        /// <summary>
        /// Decider calls back into this method, so the prefix grows with the depth: the third
        /// element in the second alternative of the first decider is reported as
        /// deciders[0].alternatives[1].elements[2].
        /// </summary>
        void Layout(SectionLayout layout, string prefix)
        {
            // A list left out of the JSON keeps its empty initial value, while an explicit null
            // overwrites it and would break the loops below.
            if (layout.elements is null || layout.spawners is null || layout.deciders is null) throw Fault(prefix + "elements", "lists may be left out but not null.");
            for (var i = 0; i < layout.elements.Count; i++) Element(layout.elements[i], $"{prefix}elements[{i}]");
            for (var i = 0; i < layout.spawners.Count; i++) Spawner(layout.spawners[i], $"{prefix}spawners[{i}]");
            for (var i = 0; i < layout.deciders.Count; i++) Decider(layout.deciders[i], $"{prefix}deciders[{i}]");
        }

        /// <summary>
        /// Checks one element and stores its resolved settings. The special names and the end zone
        /// may occur once in the whole file, so two alternatives of one decider cannot each have
        /// their own.
        /// </summary>
        void Element(SectionElement e, string where)
        {
            if (e is null) throw Fault(where, "is null.");
            var label = $"{where} ({e.template} at {e.x:0.##}, {e.y:0.##})";
            var template = Template(e.template, label);
            Inside(e.x, e.y, label);
            if (!float.IsFinite(e.rotation)) throw Fault(label, "rotation must be a number of degrees.");
            // NaN compares false with everything, so the finite test is what catches it.
            if (!float.IsFinite(e.scale) || e.scale <= 0f) throw Fault(label, "scale must be above 0.");
            if (e.name is not null && e.name.Trim().Length == 0) throw Fault(label, "name must not be empty.");
            if (e.name == InitialJumpPointName)
            {
                if (foundInitial) throw Fault(label, $"a second \"{InitialJumpPointName}\".");
                // The pattern fails both for a template without a JumpPointController and for one
                // that is not sticky.
                if (template.GetComponent<JumpPointController>() is not { isSticky: true }) throw Fault(label, $"\"{InitialJumpPointName}\" must be a sticky jump point.");
                foundInitial = true;
            }
            if (e.name == TutorialStartPointName)
            {
                if (foundTutorialStart) throw Fault(label, $"a second \"{TutorialStartPointName}\".");
                if (template.GetComponent<JumpPointController>() is not { isSticky: true }) throw Fault(label, $"\"{TutorialStartPointName}\" must be a sticky jump point.");
                foundTutorialStart = true;
            }
            // The end zone is recognised by its template and not by a name, unlike the two start
            // points.
            if (e.template == TutorialZones.End)
            {
                if (foundTutorialEnd) throw Fault(label, $"a second \"{TutorialZones.End}\".");
                foundTutorialEnd = true;
            }
            var resolved = new List<ElementSetting>();
            foreach (var (name, value) in e.settings ?? [])
            {
                // Resolve reports failure by returning null and putting the reason in fault.
                var setting = ElementSettings.Resolve(template, templates.OptionsOf(e.template!), name, value, out var fault);
                if (setting is null) throw Fault(label, fault + ".");
                resolved.Add(setting.Value);
            }
            // OrderBy is stable, so settings marked Last move to the end and the others keep their
            // order: A (Last), B, C becomes B, C, A. An element without settings gets an empty
            // array.
            Settings[e] = resolved.OrderBy(s => s.Last ? 1 : 0).ToArray();
        }

        /// <summary>
        /// Checks the spots and templates, then compares the most elements the spawner could place
        /// with its number of spots.
        /// </summary>
        void Spawner(SectionSpawner s, string where)
        {
            if (s is null) throw Fault(where, "is null.");
            if (s.spots is null || s.spots.Count == 0) throw Fault(where, "needs spawn spots.");
            for (var i = 0; i < s.spots.Count; i++)
            {
                var spot = s.spots[i] ?? throw Fault($"{where}.spots[{i}]", "is null.");
                Inside(spot.x, spot.y, $"{where}.spots[{i}] (at {spot.x:0.##}, {spot.y:0.##})");
                if (!float.IsFinite(spot.rotation)) throw Fault($"{where}.spots[{i}]", "rotation must be a number of degrees.");
            }
            if (s.jumpPoints < 0) throw Fault(where, "jumpPoints cannot be negative.");
            // Writes an empty list back into the file object, so an explicit null is accepted here
            // and the code below can use the list.
            s.jumpPointTemplates ??= new();
            if (s.jumpPoints > 0 && s.jumpPointTemplates.Count == 0) throw Fault(where, "jumpPoints asks for jump points but jumpPointTemplates names none.");
            // The names are checked even when jumpPoints is 0.
            for (var i = 0; i < s.jumpPointTemplates.Count; i++) Template(s.jumpPointTemplates[i], $"{where}.jumpPointTemplates[{i}]");
            // Adds up the worst case: all jump points plus the highest number of obstacles.
            var most = s.jumpPoints;
            if (s.obstacles is { } o)
            {
                var ow = where + ".obstacles";
                if (o.templates is null || o.templates.Count == 0) throw Fault(ow, "names no obstacle templates.");
                for (var i = 0; i < o.templates.Count; i++) Template(o.templates[i], $"{ow}.templates[{i}]");
                // Counts how many of the three ways are given; none and several are both refused.
                var modes = (o.count is not null ? 1 : 0) + (o.range is not null ? 1 : 0) + (o.upToFreeSpots ? 1 : 0);
                if (modes != 1) throw Fault(ow, "give exactly one of \"count\", \"range\" or \"upToFreeSpots\".");
                if (o.count is < 0) throw Fault(ow, "count cannot be negative.");
                // The length is tested first so that the indexing is valid. A range of [2, 5]
                // stands for 2, 3 or 4 obstacles.
                if (o.range is { } r && (r.Length != 2 || r[0] < 0 || r[1] <= r[0])) throw Fault(ow, "range is [min, max) with 0 <= min < max, the maximum excluded.");
                if (o.chance is { } c && (!float.IsFinite(c) || c < 0f || c > 100f)) throw Fault(ow, "chance is a percentage from 0 to 100.");
                // The maximum is excluded, so a range adds one less than its upper end: with 2
                // jump points, [1, 4] makes 2 + 3 = 5.
                most += o.count ?? (o.range is { } rr ? rr[1] - 1 : 0);
                // Up to the free spots always fits: the count is drawn below the spots left.
            }
            // The chance does not lower the total. Exactly as many spots as elements is enough: a
            // total of 5 passes with 5 spots and fails with 4.
            if (most > s.spots.Count) throw Fault(where, $"may place {most} elements but has only {s.spots.Count} spots; every element needs a spot of its own.");
        }

        /// <summary>
        /// Each alternative is a full layout and may hold deciders of its own. All of them are
        /// checked here, whichever one is kept later.
        /// </summary>
        void Decider(SectionDecider d, string where)
        {
            if (d is null) throw Fault(where, "is null.");
            if (d.alternatives is null || d.alternatives.Count < 2) throw Fault(where, "needs at least two alternatives to choose from.");
            for (var i = 0; i < d.alternatives.Count; i++)
            {
                var alternative = d.alternatives[i] ?? throw Fault($"{where}.alternatives[{i}]", "is null.");
                Layout(alternative, $"{where}.alternatives[{i}].");
            }
        }

        /// <summary>
        /// Returns the template so that Element can look at its components; for spawner lists the
        /// lookup alone is the check.
        /// </summary>
        GameObject Template(string? name, string where)
        {
            if (string.IsNullOrEmpty(name)) throw Fault(where, "names no template.");
            if (!templates.TryGet(name, out var template))
                throw Fault(where, $"no template named '{name}' (templates: {string.Join(", ", templates.Names.OrderBy(n => n, StringComparer.Ordinal))}).");
            return template;
        }

        /// <summary>
        /// Tests the position only, with the edges included: y of 0 and y equal to Height both
        /// pass. The finite test comes first because NaN would slip through the comparisons.
        /// </summary>
        void Inside(float x, float y, string where)
        {
            if (!float.IsFinite(x) || !float.IsFinite(y)) throw Fault(where, "the position must be numbers.");
            if (MathF.Abs(x) > HalfWidth) throw Fault(where, $"x must be from {-HalfWidth} to {HalfWidth}: the section is as wide as the view.");
            if (y < 0f || y > Height) throw Fault(where, $"y must be from 0 to {Height}: the section is {Height} units tall.");
        }
    }
}
