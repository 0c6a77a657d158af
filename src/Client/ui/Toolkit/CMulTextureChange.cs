using System.Collections;
using Client.Core;
using Tavra;


namespace Client.UI;

/// <summary>
/// A slideshow of the pictures "ChangeTexture0.jpg", "ChangeTexture1.jpg", ... of the streaming folder on a
/// toolkit texture: read one after another until one is missing (a picture that does not decode ends the
/// series too, logged), shown as soon as the first is in, each fading in over <see cref="changeTime"/>,
/// held for <see cref="showTime"/> and fading out again. A widget that shows a picture of its template
/// keeps it (the pictures are read, the show never starts). The pictures go with the component.
/// </summary>
public sealed class CMulTextureChange : Component
{
    public const string FileNameFormat = "ChangeTexture{0}.jpg";

    public CUITexture? uiTexture;
    public float showTime = 2;
    public float changeTime = 1;

    private readonly List<Texture2D> _pictures = new();
    private int _index;
    private bool _loadAll;
    private bool _loading;
    private ShowType _state = ShowType.NONE;
    private float _time;

    public ShowType State => _state;
    public int Index => _index;
    public int PictureCount => _pictures.Count;
    public bool LoadedAll => _loadAll;

    protected override void Start()
    {
        base.Start();
        _state = ShowType.NONE;
        _time = 0;
        _pictures.Clear();
        _index = 0;
        _loading = false;
        ReadNext();
    }

    private void ReadNext() =>
        StartRoutine(Read(string.Format(System.Globalization.CultureInfo.InvariantCulture, FileNameFormat, _pictures.Count), 0, 0));

    /// <summary>Reads one more picture of the streaming folder (a path inside it) into the list; the size is not used.</summary>
    public void IOLoadTexture(string path, int width, int height) => StartRoutine(Read(path ?? "", width, height));

    private IEnumerator Read(string path, int width, int height)
    {
        _loading = true;
        if (!CRawImage.StaysInStreamingFolder(path))
        {
            DebugConsole.LogError("CMulTextureChange refused a picture path that leaves the streaming folder: " + path);
            _loadAll = true;
            _loading = false;
            yield break;
        }
        using var request = WebFetch.Get(GlobalPath.PATH_STREAMINGASSETS + "/" + path);
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            // No such file: the series ends here.
            _loadAll = true;
        }
        else if (request.Texture is { } picture)
        {
            picture.Name = path;
            _pictures.Add(picture);
            if (uiTexture.IsAlive() && uiTexture!.MainTexture is null)
            {
                _index = 0;
                uiTexture.MainTexture = picture;
                _state = ShowType.START_SHOW;
            }
        }
        else
        {
            DebugConsole.LogError("CMulTextureChange: " + path + " is no picture (" + request.TextureError + "); the slideshow ends before it");
            _loadAll = true;
        }
        _loading = false;
    }

    protected override void OnFrame()
    {
        if (!_loading && !_loadAll) ReadNext();
        _time += Time.Delta;
        switch (_state)
        {
            case ShowType.START_SHOW:
                if (uiTexture.IsAlive()) uiTexture!.Alpha = changeTime > 0 ? Math.Min(_time / changeTime, 1) : 1;
                if (_time < changeTime) return;
                if (uiTexture.IsAlive()) uiTexture!.Alpha = 1;
                _state = ShowType.SHOW;
                _time = 0;
                return;
            case ShowType.SHOW:
                if (_time >= showTime && NextIndex() != _index)
                {
                    _state = ShowType.START_HIDE;
                    _time = 0;
                }
                return;
            case ShowType.START_HIDE:
                if (uiTexture.IsAlive()) uiTexture!.Alpha = changeTime > 0 ? Math.Max(1 - _time / changeTime, 0) : 0;
                if (_time < changeTime) return;
                _index = NextIndex();
                if (_index < _pictures.Count && uiTexture.IsAlive()) uiTexture!.MainTexture = _pictures[_index];
                _state = ShowType.START_SHOW;
                _time = 0;
                return;
        }
    }

    // While pictures are still being read, the show waits on the last one in; then it wraps.
    private int NextIndex()
    {
        if (!_loadAll) return _index + 1 < _pictures.Count ? _index + 1 : _index;
        return _pictures.Count == 0 ? 0 : (_index + 1) % _pictures.Count;
    }

    protected override void OnDestroyed()
    {
        _pictures.Clear();
        base.OnDestroyed();
    }
}
