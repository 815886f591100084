namespace MatchStack.Automation;

/// <summary>
/// The gallery's pictures (<c>--gallery --screenshot DIR</c>): each available page once it has settled, as
/// <c>DIR/NN-name.png</c>, then the end. A picture is listed as written only once it was; the first one that
/// could not be written is told on the error stream and ends the run (the window then exits with its code).
/// </summary>
public sealed class GalleryPictures
{
    private readonly ScreenGallery _gallery;
    private readonly string _folder;
    private readonly TextWriter _output;
    private readonly TextWriter _errors;
    private readonly List<int> _remaining;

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

    /// <summary>True once every page was pictured, or a picture failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once a picture could not be written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Before a frame: the page shown is one still to picture (the page never changes between a frame and its picture).</summary>
    public void BeforeFrame()
    {
        if (!Finished && !_remaining.Contains(_gallery.Index))
        {
            _gallery.Open(_remaining[0]);
        }
    }

    /// <summary>After a frame: the path for this frame's picture, or null while the page settles (or all are done).</summary>
    public string? Next() =>
        Finished || !_gallery.IsSettled || !_remaining.Contains(_gallery.Index)
            ? null
            : Path.Combine(_folder, $"{_gallery.Index + 1:00}-{_gallery.Current.Name}.png");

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
        Finished = _remaining.Count == 0;
    }
}
