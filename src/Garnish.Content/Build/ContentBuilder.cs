/*
 * Runs a content build from authored sources to finished output, holding one lock throughout.
 * Build compares the input hash with the last stamp, then loads the sources, makes the pictures,
 * and draws covers from those pictures while sounds render on another task. The bundles, licences,
 * bot plates and contact sheets are written next, and each writer adds its relative paths to one
 * shared list. That list then decides which old files are deleted and what the new stamp records,
 * so both steps must follow the last writer. Check loads the same inputs but returns its findings
 * as text.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Garnish.Content.Audio;
using Garnish.Content.Authoring;
using Garnish.Content.Bundles;
using Garnish.Content.Fonts;
using Garnish.Content.Packages;
using Garnish.Content.Pictures;
using Garnish.Engine.Bundles;
using SkiaSharp;

namespace Garnish.Content.Build;

/// <summary>
/// Turns the content folder and the packages it names into the game's bundle files, licences, bot plate
/// photographs and review sheets. Skips all work when the inputs have not changed since the last build.
/// </summary>
public sealed class ContentBuilder(Action<string> log)
{
    /// <summary>
    /// Passed to each recipe's Render, so it sets the rate of the whole sound bundle.
    /// </summary>
    public const int SampleRate = 44100;
    /// <summary>
    /// Goes into each picture's metadata as text; the bitmaps themselves are not scaled by it.
    /// </summary>
    public const float PixelsPerUnit = 100;

    /// <summary>True when it built, false when the output was already up to date.</summary>
    /// <exception cref="ContentException">Authored content is malformed or incomplete.</exception>
    /// <exception cref="PackageException">A package is missing, unreachable or damaged.</exception>
    public bool Build(BuildOptions options)
    {
        Directory.CreateDirectory(options.OutputFolder);
        // Taken before the hash and the stamp are read, so a build that had to wait sees the stamp
        // the other one wrote and can stop at the check below. It is held until the method returns
        // or throws.
        using var buildLock = BuildLock.Acquire(options.OutputFolder, TimeSpan.FromMinutes(15), log);
        var inputHash = BuildStamp.HashInputs(options.ContentFolder);
        // Read gives null when there is no usable stamp, and null == true is false, so a first
        // build goes on to do the work.
        if (!options.Force && BuildStamp.Read(options.OutputFolder)?.IsCurrent(inputHash, options.OutputFolder) == true)
        {
            log($"Content is up to date in {options.OutputFolder}.");
            return false;
        }

        var clock = Stopwatch.StartNew();
        var sources = ContentSources.Load(options.ContentFolder);
        // Problems found here are logged and the build carries on; the ones that stop it are
        // thrown as exceptions.
        foreach (var warning in sources.Warnings.Concat(ContentChecks.Problems(sources)))
            log("warning: " + warning);
        var packages = new PackageFiles(sources, new PackageCache(options.CacheFolder));
        // Paths relative to the output folder, with forward slashes, such as
        // "AssetBundles/core_assets.ab". A file missing from this list is deleted by RemoveStale
        // if it lies in one of the output's subfolders.
        var outputs = new List<string>();
        var bundleFolder = Path.Combine(options.OutputFolder, BundleNames.Folder);
        Directory.CreateDirectory(bundleFolder);

        // Sound synthesis is the longest single job: it runs beside the picture work.
        var sounds = Task.Run(() => RenderSounds(sources));

        var pictures = MakePictures(sources, packages);
        // First throws when no font has this family, while a font that cannot be parsed gives null
        // and becomes the ContentException.
        using var labelFace = SKTypeface.FromData(SKData.CreateCopy(packages.Fonts.First(f => f.Source.Family == "Nunito").TrueType))
            ?? throw new ContentException("The text font cannot be loaded for labels.");
        using var titleFace = SKTypeface.FromData(SKData.CreateCopy(packages.Fonts.First(f => f.Source.Family == "Fredoka").TrueType))
            ?? throw new ContentException("The title font cannot be loaded for covers.");
        // Needs the finished pictures, because covers are composed from their bitmaps.
        var covers = MakeCovers(sources, pictures, titleFace);

        WriteBundle(bundleFolder, BundleNames.Core, outputs, writer =>
        {
            foreach (var catalog in sources.Catalogs)
                writer.AddText(ContentSources.EntryName(catalog), BundleEntryKind.Catalog, catalog.Text);
            // The pictures were built in parallel, so their dictionary order can vary; sorting by
            // id keeps the entry order the same from build to build.
            foreach (var picture in pictures.Values.Where(p => p.Bundle == BundleNames.Core).OrderBy(p => p.Id, StringComparer.Ordinal))
                writer.Add(picture.Id, BundleEntryKind.Picture, picture.Png, PictureMetadata(picture.Bitmap));
            foreach (var terms in sources.Terms)
                writer.AddText("terms/" + ContentSources.EntryName(terms), BundleEntryKind.Text, terms.Text);
            // Takes the JSON files whose immediate parent folder is called "tutorial", at any
            // depth. The entry name keeps just the file name, so "a/tutorial/intro.json" becomes
            // "tutorial/intro", and names must differ across such folders.
            foreach (var script in Directory.EnumerateFiles(sources.Folder, "*.json", SearchOption.AllDirectories).Where(p => Path.GetFileName(Path.GetDirectoryName(p)) == "tutorial").Order(StringComparer.Ordinal))
                writer.AddText("tutorial/" + Path.GetFileNameWithoutExtension(script), BundleEntryKind.Text, File.ReadAllText(script));
            foreach (var font in packages.Fonts)
                writer.Add(font.Source.Name, BundleEntryKind.Font, font.TrueType, new Dictionary<string, string>
                {
                    ["family"] = font.Source.Family,
                    ["weight"] = font.Source.Weight.ToString(CultureInfo.InvariantCulture),
                });
        });
        WriteBundle(bundleFolder, BundleNames.Challenge, outputs, writer =>
        {
            foreach (var catalog in sources.ChallengeCatalogs)
                writer.AddText(ContentSources.EntryName(catalog), BundleEntryKind.Catalog, catalog.Text);
        });
        // Pictures and covers are searched together, so the Bundle value alone decides where each
        // one lands.
        foreach (var bundle in new[] { BundleNames.Food, BundleNames.Stickers, BundleNames.Covers })
        {
            WriteBundle(bundleFolder, bundle, outputs, writer =>
            {
                foreach (var picture in pictures.Values.Concat(covers.Values).Where(p => p.Bundle == bundle).OrderBy(p => p.Id, StringComparer.Ordinal))
                    writer.Add(picture.Id, BundleEntryKind.Picture, picture.Png, PictureMetadata(picture.Bitmap));
            });
        }
        // Plating tables, plates and pins are object templates; the files exist so that lookups find an empty bundle.
        WriteBundle(bundleFolder, BundleNames.PlatingObjects, outputs, AddTemplates(sources, "platingobjects"));
        WriteBundle(bundleFolder, BundleNames.Plates, outputs, AddTemplates(sources, "plates"));
        // Waits for the sound task and rethrows its failure here without wrapping it in a further
        // AggregateException.
        var rendered = sounds.GetAwaiter().GetResult();
        // Entries follow the order of the authored recipes. A sound that does not loop gets null
        // instead of metadata.
        WriteBundle(bundleFolder, BundleNames.Sounds, outputs, writer =>
        {
            // The loops are the music: streamed as they play, instead of decoded whole into the audio
            // device's format, several times their size, when the game starts.
            foreach (var (recipe, wav) in rendered)
                writer.Add(recipe.TrackId, BundleEntryKind.Sound, wav, recipe.IsLoop ? new Dictionary<string, string> { ["loop"] = "true", ["streamed"] = "true" } : null);
        });

        WriteLicences(options.OutputFolder, sources, packages, outputs);
        WriteBotPlates(options.OutputFolder, sources, pictures, outputs);
        WriteContactSheets(options.OutputFolder, sources, pictures, covers, labelFace, outputs);
        // Runs once the list is complete; any earlier, it would delete files that this build still
        // has to report.
        RemoveStale(options.OutputFolder, outputs);

        // The covers, metadata, bot plates and contact sheets all read these bitmaps, so they can
        // be released no sooner than this.
        foreach (var picture in pictures.Values.Concat(covers.Values))
            picture.Bitmap.Dispose();
        // Written last, so a build that throws earlier does not record the new hash. Each size is
        // read from disk, so a listed file must exist, and a path listed twice would make
        // ToDictionary throw. If an output later changes size or disappears, IsCurrent fails and
        // the next run rebuilds.
        new BuildStamp(inputHash, outputs.ToDictionary(o => o, o => new FileInfo(Path.Combine(options.OutputFolder, o)).Length)).Write(options.OutputFolder);
        log($"Built {outputs.Count} files into {options.OutputFolder} in {clock.Elapsed.TotalSeconds:0.0} s " +
            $"({pictures.Count} pictures, {covers.Count} covers, {rendered.Count} sounds, {sources.BotPlates.Count} bot plates).");
        return true;
    }

    /// <summary>Problems the check verb reports: everything a build would refuse or warn about, without writing.</summary>
    public static List<string> Check(BuildOptions options)
    {
        var sources = ContentSources.Load(options.ContentFolder);
        var problems = ContentChecks.Problems(sources);
        var packages = new PackageFiles(sources, new PackageCache(options.CacheFolder));
        // Applies the same lookup as the default case of MakePictures, but adds a line to the list
        // where a build would throw.
        problems.AddRange(sources.Pictures.Values.Where(p => !p.IsDrawn && !packages.Art.ContainsKey(p.PackagePath))
            .Select(p => $"content/manifests/pictures.json: picture '{p.Id}' names '{p.Source}', which {sources.ArtPackage.NameAndVersion} does not have."));
        return problems;
    }

    /// <summary>
    /// Puts the pivot at the middle and takes the size from the bitmap, so 512 by 256 pixels gives
    /// "512" and "256". The invariant culture keeps the number text independent of the machine's
    /// locale.
    /// </summary>
    private static Dictionary<string, string> PictureMetadata(SKBitmap bitmap) => new()
    {
        ["pivotX"] = "0.5",
        ["pivotY"] = "0.5",
        ["pixelsPerUnit"] = PixelsPerUnit.ToString(CultureInfo.InvariantCulture),
        ["width"] = bitmap.Width.ToString(CultureInfo.InvariantCulture),
        ["height"] = bitmap.Height.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Returns a callback that does its work when WriteBundle calls it. A missing folder adds no
    /// entries, and the bundle is still committed.
    /// </summary>
    private static Action<BundleWriter> AddTemplates(ContentSources sources, string folder) => writer =>
    {
        var path = Path.Combine(sources.Folder, "templates", folder);
        if (!Directory.Exists(path))
            return;
        foreach (var file in Directory.GetFiles(path, "*.json").Order(StringComparer.Ordinal))
        {
            // The second argument is the path relative to the content folder's parent, so it
            // starts with the content folder's own name.
            var template = AuthoredFile.Load(file, Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(sources.Folder))!, file));
            writer.AddText(ContentSources.EntryName(template), BundleEntryKind.Template, template.Text);
        }
    };

    /// <summary>
    /// Draws or decodes the pictures in parallel and encodes each one once. The bitmaps are
    /// returned undisposed, and Build releases them.
    /// </summary>
    private Dictionary<string, BuiltPicture> MakePictures(ContentSources sources, PackageFiles packages)
    {
        var built = new ConcurrentDictionary<string, BuiltPicture>(StringComparer.Ordinal);
        // Missing art is collected across threads, so one exception can name all of it instead of
        // the first case found.
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(sources.Pictures.Values, picture =>
        {
            SKBitmap bitmap;
            switch (picture.DrawnKind)
            {
                // Left out of the result, since covers need the other pictures finished first;
                // MakeCovers draws them.
                case "cover" or "mb_cover":
                    return;
                case "plate":
                    // The plate is found under the picture's own id, and a missing one makes the
                    // indexer throw. Pins work the same way.
                    bitmap = PlatePainter.Draw(sources.Plates[picture.Id]);
                    break;
                case "pin":
                    bitmap = PinPainter.Draw(sources.Pins[picture.Id]);
                    break;
                case "table":
                    // Takes no arguments, so the picture's id has no influence on what is drawn;
                    // the placemat is the same.
                    bitmap = TablePainter.DrawTable();
                    break;
                case "placemat":
                    bitmap = TablePainter.DrawPlacemat();
                    break;
                default:
                    // DrawnKind is empty for package pictures, which brings them here.
                    // "1f354.webp" is looked up as "assets/1f354.webp", while a source that
                    // contains a slash is used as it stands.
                    if (!packages.Art.TryGetValue(picture.PackagePath, out var encoded))
                    {
                        failures.Add($"content/manifests/pictures.json: picture '{picture.Id}' names '{picture.Source}', which {sources.ArtPackage.NameAndVersion} does not have.");
                        // Ends the work on this one picture; the loop goes on with the others.
                        return;
                    }
                    bitmap = PictureConverter.Decode(encoded, picture.Id);
                    break;
            }
            built[picture.Id] = new BuiltPicture(picture.Id, picture.Bundle, bitmap, PictureConverter.Encode(bitmap));
        });
        // Sorted because the order in the bag depends on thread timing.
        if (!failures.IsEmpty)
            throw new ContentException(string.Join(Environment.NewLine, failures.Order(StringComparer.Ordinal)));
        return new Dictionary<string, BuiltPicture>(built, StringComparer.Ordinal);
    }

    private static Dictionary<string, BuiltPicture> MakeCovers(ContentSources sources, Dictionary<string, BuiltPicture> pictures, SKTypeface face)
    {
        var covers = new ConcurrentDictionary<string, BuiltPicture>(StringComparer.Ordinal);
        // Gives null for an unknown id, leaving CoverPainter to deal with a missing food. The
        // threads share this dictionary, which works because nothing changes it while they read.
        SKBitmap? Lookup(string id) => pictures.TryGetValue(id, out var picture) ? picture.Bitmap : null;
        Parallel.ForEach(sources.Covers, cover =>
        {
            var bitmap = CoverPainter.Draw(cover, Lookup, face);
            covers[cover.Id] = new BuiltPicture(cover.Id, BundleNames.Covers, bitmap, PictureConverter.Encode(bitmap));
        });
        // Belongs to no cover plan, so it is drawn once, after the loop, under its own fixed id.
        var box = CoverPainter.DrawMysteryBox(face);
        covers[ContentSources.MysteryBoxCover] = new BuiltPicture(ContentSources.MysteryBoxCover, BundleNames.Covers, box, PictureConverter.Encode(box));
        return new Dictionary<string, BuiltPicture>(covers, StringComparer.Ordinal);
    }

    private static List<(SoundRecipe Recipe, byte[] Wav)> RenderSounds(ContentSources sources)
    {
        var rendered = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        Parallel.ForEach(sources.Sounds, recipe => rendered[recipe.TrackId] = recipe.Render(SampleRate));
        // Rendering finishes in any order, so the list is rebuilt in recipe order to keep the
        // bundle's entries stable.
        return sources.Sounds.Select(recipe => (recipe, rendered[recipe.TrackId])).ToList();
    }

    /// <summary>
    /// Commits after fill has returned. If fill throws, the bundle is neither committed nor added
    /// to the outputs.
    /// </summary>
    private static void WriteBundle(string folder, string name, List<string> outputs, Action<BundleWriter> fill)
    {
        using var writer = new BundleWriter(Path.Combine(folder, name));
        fill(writer);
        writer.Commit();
        outputs.Add($"{BundleNames.Folder}/{name}");
    }

    private static void WriteLicences(string output, ContentSources sources, PackageFiles packages, List<string> outputs)
    {
        var folder = Path.Combine(output, BundleNames.Folder, BundleNames.LicenceFolder);
        Directory.CreateDirectory(folder);
        foreach (var package in sources.Packages)
        {
            var name = Licences.FileName(package);
            // Licence files are keyed by package name, and a package without an entry makes the
            // indexer throw.
            File.WriteAllText(Path.Combine(folder, name), Licences.Text(package, packages.LicenceFiles[package.Name]));
            outputs.Add($"{BundleNames.Folder}/{BundleNames.LicenceFolder}/{name}");
        }
    }

    private static void WriteBotPlates(string output, ContentSources sources, Dictionary<string, BuiltPicture> pictures, List<string> outputs)
    {
        var folder = Path.Combine(output, BundleNames.BotPlateFolder);
        Directory.CreateDirectory(folder);
        var written = new ConcurrentBag<string>();
        Parallel.ForEach(sources.BotPlates, plate =>
        {
            // An unknown plate id throws, while an unknown picture id reaches the painter as null.
            // The photograph is disposed here, but the pictures it is made from stay with Build.
            using var bitmap = BotPlatePainter.Draw(plate, id => sources.Plates[id], id => pictures.TryGetValue(id, out var picture) ? picture.Bitmap : null);
            File.WriteAllBytes(Path.Combine(folder, plate.Id + ".jpg"), PictureConverter.EncodeJpeg(bitmap, BotPlatePainter.JpegQuality));
            written.Add($"{BundleNames.BotPlateFolder}/{plate.Id}.jpg");
        });
        // The shared list is not built for use by several threads, so names gather in the bag and
        // are added here, sorted, once the loop has ended.
        outputs.AddRange(written.Order(StringComparer.Ordinal));
    }

    private static void WriteContactSheets(string output, ContentSources sources, Dictionary<string, BuiltPicture> pictures,
        Dictionary<string, BuiltPicture> covers, SKTypeface face, List<string> outputs)
    {
        var folder = Path.Combine(output, BundleNames.ContactSheetFolder);
        Directory.CreateDirectory(folder);
        // Sheets are chosen by different tests: items need a package picture in the food bundle,
        // whereas plates go by drawn kind whatever their bundle. A picture can match more than one
        // row or none.
        var sheets = new (string File, string Title, List<BuiltPicture> Pictures, int Columns)[]
        {
            ("items.png", "Item pictures", pictures.Values.Where(p => !sources.Pictures[p.Id].IsDrawn && p.Bundle == BundleNames.Food).ToList(), 12),
            ("stickers.png", "Sticker and effect pictures", pictures.Values.Where(p => p.Bundle == BundleNames.Stickers).ToList(), 12),
            ("icons.png", "Icons, avatars and pins", pictures.Values.Where(p => p.Bundle == BundleNames.Core).ToList(), 12),
            ("plates.png", "Plates", pictures.Values.Where(p => sources.Pictures[p.Id].DrawnKind == "plate").ToList(), 6),
            ("covers.png", "Challenge covers", covers.Values.ToList(), 6),
        };
        foreach (var (file, title, list, columns) in sheets)
        {
            // An empty sheet is neither written nor listed, so RemoveStale deletes the one left by
            // an earlier build.
            if (list.Count == 0)
                continue;
            var ordered = list.OrderBy(p => p.Id, StringComparer.Ordinal).Select(p => (p.Id, p.Bitmap)).ToList();
            using var sheet = ContactSheetPainter.Draw(title, ordered, face, columns);
            File.WriteAllBytes(Path.Combine(folder, file), PictureConverter.Encode(sheet));
            outputs.Add($"{BundleNames.ContactSheetFolder}/{file}");
        }
    }

    /// <summary>Deletes files a previous build wrote that this one did not (a removed bot plate, a renamed sheet).</summary>
    private static void RemoveStale(string output, List<string> outputs)
    {
        // Full paths bring both sides to one form, since the listed paths use forward slashes and
        // the enumerated ones use the platform's separator.
        var keep = outputs.Select(o => Path.GetFullPath(Path.Combine(output, o))).ToHashSet(StringComparer.Ordinal);
        // The licence folder is covered through the bundle folder. The stamp lies directly in the
        // output folder, outside these three, so it survives. Anything else placed in them by hand
        // is deleted.
        foreach (var folder in new[] { BundleNames.Folder, BundleNames.BotPlateFolder, BundleNames.ContactSheetFolder })
        {
            var path = Path.Combine(output, folder);
            foreach (var file in Directory.Exists(path) ? Directory.GetFiles(path, "*", SearchOption.AllDirectories) : [])
            {
                if (!keep.Contains(Path.GetFullPath(file)))
                    File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Keeps the pixels for further drawing beside the PNG bytes for the bundles, so writing a
    /// bundle does not encode again. The bytes stay usable after the bitmap is disposed.
    /// </summary>
    private sealed record BuiltPicture(string Id, string Bundle, SKBitmap Bitmap, byte[] Png);
}
