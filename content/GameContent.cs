using MatchStack.Content.Art;
using MatchStack.Content.Audio;
using MatchStack.Content.Caching;
using MatchStack.Content.Loading;
using MatchStack.Content.Scenes;
using MatchStack.Content.Templates;
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;

namespace MatchStack.Content;

/// <summary>
/// Puts the whole authored game into an engine: draws the art, synthesizes the sounds, loads and checks the data
/// files, builds the templates and registers the three scenes. Boot the scene named <see cref="StartScene"/>.
/// </summary>
public static class GameContent
{
    public const string StartScene = GameScenes.Start;

    /// <summary>
    /// Installs the game from the data folder (the folder holding levels.json and boards/). Returns the content
    /// errors, empty on success; with errors no scene is registered, so the caller shows them instead.
    /// </summary>
    public static IReadOnlyList<ContentError> Install(EngineRuntime runtime, string contentRoot, GeneratedCache? cache = null) =>
        Register(runtime, Build(contentRoot, cache));

    /// <summary>Registers the scenes of built content (on the engine's thread); returns its errors, as Install does.</summary>
    public static IReadOnlyList<ContentError> Register(EngineRuntime runtime, InstalledContent installed)
    {
        if (installed.Errors.Count == 0)
        {
            installed.Scenes!.Register(runtime);
        }

        return installed.Errors;
    }

    /// <summary>Installs from the data folder that ships next to the game's assemblies.</summary>
    public static IReadOnlyList<ContentError> Install(EngineRuntime runtime) => Install(runtime, ContentLoader.DefaultFolder);

    /// <summary>
    /// Builds everything without registering it (tests and tools look at the parts). With a cache, the pictures
    /// and sounds of an earlier run of this build are read back instead of made again. Touches no engine state
    /// but the detached template builds, so it may run on a worker thread while the window opens.
    /// </summary>
    public static InstalledContent Build(string contentRoot, GeneratedCache? cache = null, PreparationProgress? progress = null)
    {
        // Sound and art do not depend on each other; drawing is itself parallel, the sound runs beside it.
        var sounds = Task.Run(() =>
        {
            var bank = SoundBank.Create(cache);
            if (cache is not null && !bank.ReadFromCache)
            {
                // Synthesizing leaves the music's parts behind, a dozen megabytes of large arrays; a background
                // collection gives them back at once, beside the drawing and loading, which it hardly stops.
                GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
            }

            StartupTimeline.Mark("sounds ready");
            progress?.Sounds(1f);
            return bank;
        });
        var art = GameArt.Create(cache, progress is null ? null : progress.Art);
        StartupTimeline.Mark("art ready");
        var templates = new GameTemplates(art);
        StartupTimeline.Mark("templates made");
        var result = ContentLoader.Load(contentRoot, templates.Factory, problems =>
        {
            foreach (var face in templates.Factory.UnknownFaces.Distinct())
            {
                problems.Error(ContentLoader.CardsFile, face, "there is no picture for the face '" + face + "'; the faces with pictures are: " + string.Join(", ", art.FaceNames));
            }

            TemplateInspection.Check(templates.Checked(), problems);
        });
        StartupTimeline.Mark("data loaded");
        var errors = result.Errors.ToList();

        var bank = sounds.GetAwaiter().GetResult();
        if (cache is not null)
        {
            // Drawing (on a first start) and loading (the parsed files, a checked copy of every board) leave tens of
            // megabytes behind that only a full collection frees; they go now, before the window adds its own
            // memory beside them. The window is still being opened then, in native code that a
            // collection does not stop.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            StartupTimeline.Mark("collected");
        }

        var scenes = errors.Count == 0 && result.Content is { } content ? new GameScenes(templates, content, bank) : null;
        StartupTimeline.Mark("scenes made");

        // What a first start made goes to the disk now that nothing here needs the processor any more.
        cache?.StartSaves();
        progress?.Data(1f);
        return new InstalledContent(art, bank, templates, result.Content, scenes, errors);
    }
}

/// <summary>The parts of an installed game.</summary>
public sealed record InstalledContent(
    GameArt Art,
    SoundBank Sounds,
    GameTemplates Templates,
    LoadedContent? Content,
    GameScenes? Scenes,
    IReadOnlyList<ContentError> Errors);
