/*
 * Reads the content folder into one checked object that the rest of the builder works from. Load
 * runs the readers in a fixed order, each filling public collections that later ones look things
 * up in, and the first fault ends the load with an exception. Missing picture, catalog and term
 * inputs are the exception: they add a warning and leave their collections empty. Small helpers at
 * the end fetch JSON values and build the path of each value, which AuthoredFile turns into a line
 * number for the message.
 */
using System.Text.Json;
using Garnish.Content.Audio;
using Garnish.Content.Packages;
using Garnish.Content.Pictures;
using SkiaSharp;

namespace Garnish.Content.Authoring;

/// <summary>
/// Everything the builder reads from the content folder, parsed and checked: packages, manifests,
/// catalogs and terms. Any fault is a <see cref="ContentException"/> naming the file and line.
/// </summary>
public sealed class ContentSources
{
    public const string MysteryBoxCover = "mb_cover";

    private ContentSources(string folder) => Folder = folder;

    public string Folder { get; }
    public List<PackageReference> Packages { get; } = [];
    public List<FontSource> Fonts { get; } = [];
    public List<SoundRecipe> Sounds { get; } = [];
    /// <summary>
    /// Keyed by picture id across all bundles, so an id can belong to one bundle only. Lookup is
    /// case-sensitive.
    /// </summary>
    public Dictionary<string, PictureSource> Pictures { get; } = new(StringComparer.Ordinal);
    public List<AuthoredFile> Catalogs { get; } = [];
    public List<AuthoredFile> ChallengeCatalogs { get; } = [];
    public List<AuthoredFile> Terms { get; } = [];
    public List<CoverPlan> Covers { get; } = [];
    public List<BotPlatePlan> BotPlates { get; } = [];
    public Dictionary<string, PlateStyle> Plates { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Pins { get; } = new(StringComparer.Ordinal);

    /// <summary>Plating items by id: the picture each shows on the plate (its "platingImage", else its id).</summary>
    public Dictionary<string, string> ItemPictures { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// The "m_trackId" texts of the catalog records, in reading order with repeats kept.
    /// </summary>
    public List<string> AudioTracks { get; } = [];
    public List<string> Warnings { get; } = [];

    /// <summary>Catalog files by entry name (the file name without ".json").</summary>
    public static string EntryName(AuthoredFile file) => Path.GetFileNameWithoutExtension(file.DisplayPath);

    /// <exception cref="ContentException">A file is malformed or names something that is not there.</exception>
    public static ContentSources Load(string folder)
    {
        // The order matters. Fonts are checked against the packages, and the cover and bot plate
        // plans need the plates and pictures from LoadPictures as well as the item pictures and
        // challenge catalogs from LoadCatalogs. Planning earlier would refuse valid item names,
        // because ItemPictures would still be empty.
        var sources = new ContentSources(folder);
        sources.LoadPackages();
        sources.LoadFonts();
        sources.LoadSounds();
        sources.LoadPictures();
        sources.LoadCatalogs();
        sources.LoadTerms();
        sources.PlanCoversAndBotPlates();
        return sources;
    }

    /// <summary>
    /// Gives null just when an optional file is absent; with required set it throws instead, which
    /// is why those callers may use the "!" operator on the result.
    /// </summary>
    private AuthoredFile? Read(string relativePath, bool required)
    {
        var path = Path.Combine(Folder, relativePath);
        if (File.Exists(path))
            return AuthoredFile.Load(path, Display(path));
        if (required)
            throw new ContentException($"{Display(path)}: the file is missing.");
        return null;
    }

    /// <summary>
    /// Paths are shown relative to the parent of the content folder, so the folder's own name stays
    /// in the message: /repo/content gives "content/manifests/fonts.json". GetFullPath comes first
    /// because a bare relative folder name has no parent to measure from.
    /// </summary>
    private string Display(string path) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(Folder))!, path);

    private void LoadPackages()
    {
        var file = Read("packages.json", required: true)!;
        foreach (var (package, path) in Items(file, file.Root, "$", "packages"))
        {
            var reference = new PackageReference(
                Text(file, package, path, "name"), Text(file, package, path, "version"), Text(file, package, path, "integrity"),
                Text(file, package, path, "license"), Text(file, package, path, "copyright"), Text(file, package, path, "role"));
            if (reference.Role is not ("art" or "font"))
                throw file.Error(path + ".role", $"role '{reference.Role}' is neither \"art\" nor \"font\"");
            // Three dotted numbers and nothing else: "1.2.3" passes, while "1.2" and "^1.2.3" are
            // refused, so a version range cannot slip in.
            if (!System.Text.RegularExpressions.Regex.IsMatch(reference.Version, @"^\d+\.\d+\.\d+$"))
                throw file.Error(path + ".version", $"'{reference.Version}' is not an exact version (x.y.z)");
            // Checks the prefix only; the digest itself is not compared with anything at this
            // point.
            if (!reference.Integrity.StartsWith("sha512-", StringComparison.Ordinal))
                throw file.Error(path + ".integrity", "the integrity must be the published \"sha512-...\" text");
            Packages.Add(reference);
        }
    }

    public PackageReference Package(string name) =>
        Packages.FirstOrDefault(p => p.Name == name) ?? throw new ContentException($"content/packages.json: no package named '{name}'.");

    /// <summary>The one package pictures come from.</summary>
    public PackageReference ArtPackage =>
        Packages.SingleOrDefault(p => p.Role == "art") ?? throw new ContentException("content/packages.json: expected exactly one package with role \"art\".");

    private void LoadFonts()
    {
        var file = Read("manifests/fonts.json", required: true)!;
        foreach (var (entry, path) in Items(file, file.Root, "$", "fonts"))
        {
            var font = new FontSource(Text(file, entry, path, "name"), Text(file, entry, path, "package"), Text(file, entry, path, "file"),
                Text(file, entry, path, "family"), Number(file, entry, path, "weight"));
            // Relies on LoadPackages having run. Refusing here ties the message to the font's own
            // line.
            if (Packages.All(p => p.Name != font.Package))
                throw file.Error(path + ".package", $"package '{font.Package}' is not in content/packages.json");
            Fonts.Add(font);
        }
    }

    private void LoadSounds()
    {
        var file = Read("manifests/sounds.json", required: true)!;
        if (!file.Root.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Object)
            throw file.Error("$", "expected an object \"tracks\" of track name -> recipe");
        foreach (var track in tracks.EnumerateObject())
        {
            var path = $"$.tracks.{track.Name}";
            var value = track.Value;
            var seed = OptionalNumber(file, value, path, "seed", 1);
            // The presence of "music" decides the kind of track. Such a track becomes a loop and
            // its "effect" is not read; the others must name an effect.
            if (value.TryGetProperty("music", out var music))
            {
                var musicPath = path + ".music";
                var chords = music.TryGetProperty("chords", out var list) && list.ValueKind == JsonValueKind.Array
                    ? list.EnumerateArray().Select(c => c.GetString() ?? "").ToArray()
                    : throw file.Error(musicPath, "expected \"chords\": a list of chord symbols");
                // The parsed chords are thrown away, as the style keeps the texts. Parsing here is
                // a check that turns a FormatException into an error at the exact entry, such as
                // "$.tracks.MainMenu_001.music.chords[2]", instead of a failure without a line
                // later on.
                for (var i = 0; i < chords.Length; i++)
                {
                    try
                    {
                        Chord.Parse(chords[i]);
                    }
                    catch (FormatException error)
                    {
                        throw file.Error($"{musicPath}.chords[{i}]", error.Message);
                    }
                }
                var style = new MusicStyle(
                    Number(file, music, musicPath, "tempo"), Number(file, music, musicPath, "bars"), chords,
                    (float)OptionalDouble(file, music, musicPath, "swing", 0), OptionalText(music, "comp", "epiano"),
                    OptionalText(music, "lead", "vibraphone"), OptionalText(music, "bass", "walking"),
                    OptionalText(music, "drums", "brushes"), (float)OptionalDouble(file, music, musicPath, "density", 0.5), seed);
                // Both ends are allowed: a tempo of 40 or 220 passes, 39 and 221 do not.
                if (style.Tempo is < 40 or > 220 || style.Bars is < 1 or > 64)
                    throw file.Error(musicPath, "tempo must be 40..220 and bars 1..64");
                Sounds.Add(new SoundRecipe(track.Name, null, style));
                continue;
            }
            // The text "stereo" is the one value that gives two channels; other texts, or none,
            // give mono. Length falls back to 1 second and level to 0 for effects that take
            // neither.
            var effect = new SoundEffect(Text(file, value, path, "effect"), seed, OptionalText(value, "channels", "mono") == "stereo",
                (float)OptionalDouble(file, value, path, "seconds", 1), OptionalNumber(file, value, path, "level", 0));
            // Tests the same set that SoundEffects offers, so an unknown name is reported with its
            // line at load time. Order sorts the names, as a hash set promises no order.
            if (!SoundEffects.Generators.Contains(effect.Effect))
                throw file.Error(path + ".effect", $"unknown effect '{effect.Effect}'; known: {string.Join(", ", SoundEffects.Generators.Order())}");
            Sounds.Add(new SoundRecipe(track.Name, effect, null));
        }
    }

    /// <summary>
    /// Kept from LoadPictures for PlanCoversAndBotPlates, which reads further sections of the same
    /// file once the catalogs are in. Stays null when the file is missing.
    /// </summary>
    private AuthoredFile? _pictureFile;

    private void LoadPictures()
    {
        var file = _pictureFile = Read("manifests/pictures.json", required: false);
        if (file is null)
        {
            Warnings.Add("content/manifests/pictures.json is missing: the bundles hold no pictures.");
            return;
        }
        if (!file.Root.TryGetProperty("pictures", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            throw file.Error("$", "expected \"pictures\": bundle file name -> (picture id -> source)");
        foreach (var bundle in bundles.EnumerateObject())
        {
            var bundlePath = $"$.pictures.{bundle.Name}";
            if (!Build.BundleNames.All.Contains(bundle.Name))
                throw file.Error(bundlePath, $"'{bundle.Name}' is not a bundle; known: {string.Join(", ", Build.BundleNames.All)}");
            foreach (var picture in bundle.Value.EnumerateObject())
            {
                var path = $"{bundlePath}.{picture.Name}";
                if (picture.Value.ValueKind != JsonValueKind.String)
                    throw file.Error(path, "expected a source text: an art package file (\"1f354.webp\") or \"drawn:<kind>\"");
                var source = new PictureSource(picture.Name, picture.Value.GetString()!, bundle.Name);
                if (source.IsDrawn && source.DrawnKind is not ("plate" or "pin" or "cover" or "mb_cover" or "table" or "placemat"))
                    throw file.Error(path, $"the builder draws \"drawn:plate\", \"drawn:pin\", \"drawn:cover\", \"drawn:mb_cover\", \"drawn:table\" and \"drawn:placemat\", not '{source.Source}'");
                if (!source.IsDrawn && !source.Source.EndsWith(".webp", StringComparison.OrdinalIgnoreCase))
                    throw file.Error(path, $"source '{source.Source}' is neither an art package file (.webp) nor \"drawn:<kind>\"");
                // The dictionary spans the whole manifest, so this also catches an id repeated in
                // a different bundle.
                if (!Pictures.TryAdd(picture.Name, source))
                    throw file.Error(path, $"picture '{picture.Name}' is listed twice");
            }
        }
        foreach (var plate in Section(file, "plates"))
        {
            var path = $"$.plates.{plate.Name}";
            if (!Enum.TryParse<PlateShape>(Text(file, plate.Value, path, "shape"), ignoreCase: true, out var shape))
                throw file.Error(path + ".shape", $"unknown shape; known: {string.Join(", ", Enum.GetNames<PlateShape>()).ToLowerInvariant()}");
            var sizes = StringList(plate.Value, "sizes").ToList();
            Plates[plate.Name] = new PlateStyle(shape, PlateStyle.Largest(sizes), Color(file, plate.Value, path, "glaze"), Color(file, plate.Value, path, "rim"));
        }
        foreach (var pin in Section(file, "pins"))
        {
            if (pin.Value.ValueKind != JsonValueKind.String || !PinPainter.Kinds.Contains(pin.Value.GetString()!))
                throw file.Error($"$.pins.{pin.Name}", $"expected one of {string.Join(", ", PinPainter.Kinds)}");
            Pins[pin.Name] = pin.Value.GetString()!;
        }
        // Runs after both sections are read, because the "pictures" entries may use ids described
        // further down. A picture "x" with source "drawn:plate" needs an entry "x" under "plates".
        // The reverse is not demanded: a described plate or pin without a picture passes, and a
        // bot plate may still use that plate.
        foreach (var drawn in Pictures.Values.Where(p => p.DrawnKind is "plate" or "pin"))
        {
            if (drawn.DrawnKind == "plate" ? !Plates.ContainsKey(drawn.Id) : !Pins.ContainsKey(drawn.Id))
                throw file.Error($"$.pictures.{drawn.Bundle}.{drawn.Id}", $"'{drawn.Id}' is drawn as a {drawn.DrawnKind} but \"{drawn.DrawnKind}s\" does not describe it");
        }
    }

    /// <summary>
    /// An absent section counts as empty, which makes these sections optional; one that is present
    /// but not an object is refused.
    /// </summary>
    private static IEnumerable<JsonProperty> Section(AuthoredFile file, string key)
    {
        if (!file.Root.TryGetProperty(key, out var section))
            return [];
        return section.ValueKind == JsonValueKind.Object ? section.EnumerateObject() : throw file.Error("$." + key, "expected an object");
    }

    private static SKColor Color(AuthoredFile file, JsonElement element, string path, string key) =>
        SKColor.TryParse(Text(file, element, path, key), out var color) ? color : throw file.Error($"{path}.{key}", "expected a colour \"#RRGGBB\"");

    private void LoadCatalogs()
    {
        var folder = Path.Combine(Folder, "catalogs");
        if (!Directory.Exists(folder))
        {
            Warnings.Add("content/catalogs/ is missing: the bundles hold no catalogs.");
            return;
        }
        // GetFiles promises no order, so the names are sorted by ordinal value. That keeps the
        // lists the same from one machine to another and settles which file wins when two define
        // the same item.
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var file = AuthoredFile.Load(path, Display(path));
            var records = Children(file.Root).ToList();
            // One record with "m_challengeId" is enough to class the whole file as a challenge
            // catalog. A file goes into one list or the other, not both.
            if (records.Any(r => r.ValueKind == JsonValueKind.Object && r.TryGetProperty("m_challengeId", out _)))
                ChallengeCatalogs.Add(file);
            else
                Catalogs.Add(file);
            // Records of both kinds of catalog are scanned for tracks and items.
            foreach (var record in records.Where(r => r.ValueKind == JsonValueKind.Object))
            {
                if (record.TryGetProperty("m_trackId", out var track) && track.ValueKind == JsonValueKind.String)
                    AudioTracks.Add(track.GetString()!);
                if (record.TryGetProperty("type", out _) && record.TryGetProperty("id", out var item) && item.ValueKind == JsonValueKind.String)
                {
                    // Ids and picture names are stored in lower case, and ItemPicture lowers its
                    // argument to match. A record "Tomato" with platingImage "Tomato_Slice" gives
                    // "tomato" -> "tomato_slice"; with no platingImage, or an empty one, it gives
                    // "tomato" -> "tomato".
                    var id = item.GetString()!.ToLowerInvariant();
                    var plated = record.TryGetProperty("platingImage", out var image) && image.ValueKind == JsonValueKind.String && image.GetString() is { Length: > 0 } text
                        ? text.ToLowerInvariant()
                        : id;
                    // The first definition in file order is kept; later ones with the same id are
                    // passed over without complaint.
                    ItemPictures.TryAdd(id, plated);
                }
            }
        }
    }

    private void LoadTerms()
    {
        var folder = Path.Combine(Folder, "terms");
        if (!Directory.Exists(folder))
        {
            Warnings.Add("content/terms/ is missing: the bundles hold no terms.");
            return;
        }
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            Terms.Add(AuthoredFile.Load(path, Display(path)));
    }

    private void PlanCoversAndBotPlates()
    {
        // Without the picture manifest there is nothing to plan, and LoadPictures has already
        // added the warning.
        if (_pictureFile is not { } file)
            return;
        foreach (var bot in Section(file, "botPlates"))
        {
            var path = $"$.botPlates.{bot.Name}";
            var dishes = new List<BotPlateDish>();
            var plateIndex = 0;
            foreach (var plate in bot.Value.TryGetProperty("plates", out var plates) && plates.ValueKind == JsonValueKind.Array ? plates.EnumerateArray() : throw file.Error(path, "expected \"plates\": a list"))
            {
                // Takes the index and then raises it, so the first plate is "plates[0]", the same
                // form AuthoredFile uses when it indexes lines.
                var platePath = $"{path}.plates[{plateIndex++}]";
                var plateId = Text(file, plate, platePath, "plate");
                if (!Plates.ContainsKey(plateId))
                    throw file.Error(platePath + ".plate", $"plate '{plateId}' is not a drawn plate of \"plates\"");
                var foods = new List<(string, IReadOnlyList<string>)>();
                var pinIndex = 0;
                // "pins" may be left out, unlike "plates" above: the dish then simply has no
                // foods.
                foreach (var pin in plate.TryGetProperty("pins", out var pins) && pins.ValueKind == JsonValueKind.Array ? pins.EnumerateArray() : [])
                {
                    var pinPath = $"{platePath}.pins[{pinIndex++}]";
                    // A bad topping is reported at the "toppings" list, not at its own entry.
                    // Entries that are not texts are dropped by StringList.
                    var toppings = StringList(pin, "toppings").Select(t => ItemPicture(file, pinPath + ".toppings", t)).ToList();
                    foods.Add((ItemPicture(file, pinPath + ".item", Text(file, pin, pinPath, "item")), toppings));
                }
                dishes.Add(new BotPlateDish(plateId, foods));
            }
            // Seeding from the name keeps a photograph's arrangement stable when other bot plates
            // are added, removed or reordered. Renaming one changes its seed.
            BotPlates.Add(new BotPlatePlan(bot.Name, dishes, StableSeed(bot.Name)));
        }

        // Maps a cover name to the reveal pictures of the first challenge that uses it. Several
        // challenges can share a cover, and grouping first keeps ToDictionary from throwing on the
        // repeated key.
        var reveals = ChallengeCatalogs.SelectMany(c => Children(c.Root)).Where(c => c.ValueKind == JsonValueKind.Object)
            .Select(c => (Cover: OptionalText(c, "m_coverImage", ""), Reveal: StringList(c, "m_revealImages").ToList()))
            .GroupBy(c => c.Cover).ToDictionary(g => g.Key, g => g.First().Reveal);
        foreach (var cover in Section(file, "covers"))
        {
            var path = $"$.covers.{cover.Name}";
            var botPlate = OptionalText(cover.Value, "botPlate", "");
            // Foods named on the cover come first, then the cover's bot plate, then the mystery box's reveal.
            var named = StringList(cover.Value, "pictures").Select((item, i) => ItemPicture(file, $"{path}.pictures[{i}]", item)).ToList();
            // From a bot plate the foods are taken plate by plate, without toppings, up to four:
            // two plates of three foods give the first plate's three and one from the second. The
            // reveal is used when no bot plate matches; a match with no foods yields an empty list
            // and stops there. A cover with no source at all also gets an empty list.
            var shown = named.Count > 0
                ? named
                : BotPlates.FirstOrDefault(b => b.Id == botPlate)?.Plates.SelectMany(d => d.Foods.Select(f => f.Food)).Take(4).ToList()
                  ?? reveals.GetValueOrDefault(cover.Name) ?? [];
            // Checked even when the cover names its own pictures, so a wrong reference is reported
            // although it would not have been used.
            if (botPlate.Length > 0 && BotPlates.All(b => b.Id != botPlate))
                throw file.Error(path + ".botPlate", $"bot plate '{botPlate}' is not in \"botPlates\"");
            Covers.Add(new CoverPlan(cover.Name, OptionalText(cover.Value, "type", "") == "PressureTest", shown));
        }
        // Has to wait until Covers is complete. It covers the kind "cover" alone; "mb_cover"
        // pictures need no entry.
        foreach (var drawn in Pictures.Values.Where(p => p.DrawnKind == "cover" && Covers.All(c => c.Id != p.Id)))
            throw file.Error($"$.pictures.{drawn.Bundle}.{drawn.Id}", $"cover '{drawn.Id}' is drawn but \"covers\" does not describe it");
    }

    /// <summary>The picture a plating item shows on the plate; the item must exist in the plating catalog.</summary>
    private string ItemPicture(AuthoredFile file, string path, string item)
    {
        // The catalog comes first, so an item's platingImage wins over a picture that has the
        // item's own id. An id no catalog lists is still accepted when it is a picture, but the
        // lower-cased text is compared with case-sensitive keys, so the picture's id must be lower
        // case.
        var id = item.ToLowerInvariant();
        if (ItemPictures.TryGetValue(id, out var picture))
            return picture;
        if (Pictures.ContainsKey(id))
            return id;
        throw file.Error(path, $"'{item}' is neither a plating item nor a picture");
    }

    /// <summary>A bot plate is named in the catalog by URL or file name; its id is the bare file name.</summary>
    public static string BotPlateId(string reference)
    {
        // Keeps the last path segment, cuts a query or fragment, then drops the extension:
        // "photos/bot_07.jpg?v=2" becomes "bot_07.jpg?v=2", then "bot_07.jpg", then "bot_07".
        var name = reference.Split('/', '\\').Last();
        var query = name.IndexOfAny(['?', '#']);
        if (query >= 0)
            name = name[..query];
        return Path.GetFileNameWithoutExtension(name);
    }

    /// <summary>The children of a catalog root in document order: array elements or object member values.</summary>
    public static IEnumerable<JsonElement> Children(JsonElement root) => root.ValueKind switch
    {
        JsonValueKind.Array => root.EnumerateArray(),
        JsonValueKind.Object => root.EnumerateObject().Select(member => member.Value),
        _ => [],
    };

    /// <summary>A seed from a name that is the same on every machine and run (string hashes are not).</summary>
    public static int StableSeed(string text)
    {
        // An FNV-1a style hash taken over UTF-16 characters, not bytes. It relies on uint
        // multiplication wrapping round, so it must not run in a checked context. Changing either
        // constant would give every bot plate a new seed.
        var hash = 2166136261u;
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        // Clears the top bit so the seed is not negative.
        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>
    /// Lenient by design of its result: a missing key or a value that is not a list gives an empty
    /// sequence, and entries that are not texts are skipped.
    /// </summary>
    private static IEnumerable<string> StringList(JsonElement element, string key) =>
        element.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)
            : [];

    /// <summary>
    /// Runs lazily, so its checks happen as the caller loops: a missing list is reported at the
    /// first step, and a bad third entry after the first two have been handled.
    /// </summary>
    private static IEnumerable<(JsonElement Item, string Path)> Items(AuthoredFile file, JsonElement root, string rootPath, string key)
    {
        if (!root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
            throw file.Error(rootPath, $"expected a list \"{key}\"");
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"{rootPath}.{key}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
                throw file.Error(path, "expected an object");
            yield return (item, path);
        }
    }

    /// <summary>
    /// The error path names the key even when it is absent. For a first package without "name" that
    /// is "$.packages[0].name"; LineOf finds no such value, cuts back to "$.packages[0]" and
    /// reports the line where that object opens.
    /// </summary>
    private static string Text(AuthoredFile file, JsonElement element, string path, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw file.Error($"{path}.{key}", $"expected a non-empty text \"{key}\"");

    /// <summary>
    /// Uses the fallback for a value of the wrong type too, unlike the optional number readers,
    /// which refuse it. An empty text counts as present and is returned.
    /// </summary>
    private static string OptionalText(JsonElement element, string key, string fallback) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;

    /// <summary>
    /// Fractions such as 120.5 and values outside the int range are refused, not rounded.
    /// </summary>
    private static int Number(AuthoredFile file, JsonElement element, string path, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw file.Error($"{path}.{key}", $"expected a whole number \"{key}\"");

    /// <summary>
    /// The fallback stands in for an absent key only; a key that is present must hold a valid whole
    /// number.
    /// </summary>
    private static int OptionalNumber(AuthoredFile file, JsonElement element, string path, string key, int fallback) =>
        element.TryGetProperty(key, out _) ? Number(file, element, path, key) : fallback;

    private static double OptionalDouble(AuthoredFile file, JsonElement element, string path, string key, double fallback)
    {
        if (!element.TryGetProperty(key, out var value))
            return fallback;
        return value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw file.Error($"{path}.{key}", $"expected a number \"{key}\"");
    }
}
