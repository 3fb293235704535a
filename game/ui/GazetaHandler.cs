using Cordon.Engine.Animation;
using Cordon.Engine.Rendering;
using Cordon.Engine.UI;
using Template.Scripts.DI;

namespace _Project.Scripts.Ui;

/// <summary>
/// The newspaper front page of a lost level: shows a photo in its picture area and plays the page's appearance
/// clip (the default clip of the animation component on this object). Its object starts inactive.
/// </summary>
public sealed partial class GazetaHandler : InjectedMono
{
    private RawImage? _crimePhoto;
    [Inject(InjectionKind.Get)]
    private ClipAnimation? _animation;

    /// <summary>The picture area of the front page (authored).</summary>
    public RawImage? CrimePhoto
    {
        get => _crimePhoto;
        set => _crimePhoto = value;
    }

    /// <summary>Plays the appearance clip and puts <paramref name="photo"/> on the page, in the same frame.</summary>
    public void SetCrimePhoto(Texture? photo)
    {
        _animation?.Play();
        if (_crimePhoto is not null)
        {
            _crimePhoto.Texture = photo;
        }
    }
}
