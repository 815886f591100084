namespace MatchStack.Automation;

/// <summary>
/// The gallery's pictures (<c>--gallery --screenshot DIR</c>): each available page once it has settled, as
/// <c>DIR/NN-name.png</c> in a portrait window, then the window is made landscape and each page is pictured again
/// as <c>DIR/NN-name-landscape.png</c>, then the end. A picture is listed as written only once it was; the first one that
/// could not be written is told on the error stream and ends the run (the window then exits with its code).
/// </summary>
public sealed class GalleryPictures
{
    private readonly ScreenGallery _gallery;
    private readonly string _folder;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly List<int> _remaining;
    private bool _landscapePass;
    private bool _reopened;

    public GalleryPictures(ScreenGallery gallery, string folder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(gallery);
        _gallery = gallery;
        _folder = folder;
        _output = output;
        _errors = errors;
        _remaining = gallery.Available().ToList();
        Finished = _remaining.Count == 0;
    }

    /// <summary>The window size asked for the landscape pass (cut to the monitor by the host, keeping the shape).</summary>
    public static readonly (int Width, int Height) LandscapeWindow = (1280, 720);

    /// <summary>The suffix of a landscape picture's name.</summary>
    public const string LandscapeSuffix = "-landscape";

    /// <summary>True once every page was pictured, or a picture failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once a picture could not be written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Before a frame: the page shown is one still to picture (the page never changes between a frame and its picture).</summary>
    public void BeforeFrame()
    {
        if (Finished)
        {
            return;
        }

        if (!InForm)
        {
            // The window is still taking its new shape.
            _reopened = false;
            return;
        }

        if (!_reopened || !_remaining.Contains(_gallery.Index))
        {
            _reopened = true;
            _gallery.Open(_remaining[0]);
        }
    }

    // The screen has the shape of the pass being pictured.
    private bool InForm
    {
        get
        {
            var screen = _gallery.Runtime.Screen;
            return Engine.UI.ScreenForm.IsLandscape(screen.Width, screen.Height) == _landscapePass;
        }
    }

    /// <summary>After a frame: the path for this frame's picture, or null while the page settles (or all are done).</summary>
    public string? Next() =>
        Finished || !InForm || !_reopened || !_gallery.IsSettled || !_remaining.Contains(_gallery.Index)
            ? null
            : Path.Combine(_folder, $"{_gallery.Index + 1:00}-{_gallery.Current.Name}{(_landscapePass ? LandscapeSuffix : string.Empty)}.png");

    /// <summary>What became of the picture <see cref="Next"/> gave.</summary>
    public void Saved(string path, bool written)
    {
        if (!written)
        {
            _errors.WriteLine($"MatchStack: the gallery picture '{path}' could not be written; the gallery stops.");
            Failed = true;
            Finished = true;
            return;
        }

        _output.WriteLine("gallery: " + path);
        _remaining.Remove(_gallery.Index);
        if (_remaining.Count == 0 && !_landscapePass)
        {
            _landscapePass = true;
            _remaining.AddRange(_gallery.Available());
            _gallery.Runtime.Screen.WindowSizeRequested = LandscapeWindow;
        }

        Finished = _remaining.Count == 0;
    }
}
