using Raylib_cs;

namespace Cordon.Engine.Raylib;

/// <summary>
/// The window's picture, kept twice. <see cref="Current"/> is the one drawn and shown this frame. While the driver draws
/// it, the other can be readied with a copy of the static layer the window's first camera starts from
/// (<see cref="Prepare"/>); the next frame then draws into that one (<see cref="TakePrepared"/>) instead of copying the
/// layer before it can draw anything. On a software rasteriser the copy is the drawing thread's own work, so it is
/// done while the rasteriser's threads draw the finished picture rather than before the next one.
/// </summary>
internal sealed class WindowPictures : IDisposable
{
    private RenderTexture2D _current;
    private RenderTexture2D _spare;
    private StaticLayer? _preparedFrom;
    private int _preparedDrawing;

    /// <summary>The picture drawn and shown this frame (the last one drawn between frames).</summary>
    public RenderTexture2D Current => _current;

    /// <summary>Makes both pictures <paramref name="width"/> × <paramref name="height"/> pixels; a new size drops what the spare held.</summary>
    public void Ensure(int width, int height)
    {
        if (_current.Id != 0 && _current.Texture.Width == width && _current.Texture.Height == height)
        {
            return;
        }
        Release();
        _current = Create(width, height, "the window's picture");
    }

    /// <summary>
    /// True when the spare holds the colour of <paramref name="layer"/> as it is drawn now for <paramref name="key"/>:
    /// the spare then becomes <see cref="Current"/>. Either way the spare is no longer taken as prepared.
    /// </summary>
    public bool TakePrepared(StaticLayer layer, in StaticLayer.Key key)
    {
        bool ready = ReferenceEquals(_preparedFrom, layer) && layer.Drawings == _preparedDrawing && layer.Holds(key)
            && _spare.Id != 0 && _spare.Texture.Width == key.Width && _spare.Texture.Height == key.Height;
        _preparedFrom = null;
        if (ready)
        {
            (_current, _spare) = (_spare, _current);
        }
        return ready;
    }

    /// <summary>
    /// Copies <paramref name="layer"/>'s colour into the spare (made at <see cref="Current"/>'s size when missing) for the
    /// next frame to start from.
    /// </summary>
    public void Prepare(StaticLayer layer)
    {
        if (_spare.Id == 0)
        {
            _spare = Create(_current.Texture.Width, _current.Texture.Height, "the window's second picture");
        }
        layer.CopyColourInto(_spare);
        _preparedFrom = layer;
        _preparedDrawing = layer.Drawings;
    }

    /// <summary>Drops what the spare was prepared from (the layers are released).</summary>
    public void Forget() => _preparedFrom = null;

    public void Dispose() => Release();

    private static RenderTexture2D Create(int width, int height, string what)
    {
        var picture = RenderTargets.Create(width, height, what);
        Raylib_cs.Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        return picture;
    }

    private void Release()
    {
        Unload(ref _current);
        Unload(ref _spare);
        _preparedFrom = null;
    }

    private static void Unload(ref RenderTexture2D picture)
    {
        if (picture.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(picture);
        }
        picture = default;
    }
}
