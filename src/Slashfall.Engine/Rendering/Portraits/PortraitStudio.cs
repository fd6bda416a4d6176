namespace Slashfall.Engine.Rendering.Portraits;

/// <summary>
/// The scene's pictures drawn into textures (skin portraits, a turning preview): the game asks for
/// them here and the renderer draws what is asked for before each frame. Without a renderer
/// (headless) nothing is drawn and HUD images naming them stay empty.
/// </summary>
public sealed class PortraitStudio : ISceneSystem
{
    /// <summary>Every portrait's texture name starts so; the texture cache never looks for it on disk.</summary>
    public const string KeyPrefix = "portrait:";

    /// <summary>Added to a portrait's key for its greyed "off" picture.</summary>
    public const string OffSuffix = ":off";

    private static readonly Func<Scene, PortraitStudio> Create = static _ => new PortraitStudio();

    private readonly List<PortraitRequest> _requests = [];

    public int Order => 320;

    /// <summary>The portraits asked for, in the order asked.</summary>
    public IReadOnlyList<PortraitRequest> Requests => _requests;

    /// <summary>The scene's studio, created on first use.</summary>
    public static PortraitStudio Of(Scene scene) => scene.GetOrAddSystem(Create);

    /// <summary>Asks for a portrait; one of the same key is replaced.</summary>
    public void Request(PortraitRequest request)
    {
        if (!request.Key.StartsWith(KeyPrefix, StringComparison.Ordinal))
        {
            throw new ArgumentException($"a portrait's key starts with \"{KeyPrefix}\": \"{request.Key}\"", nameof(request));
        }

        var index = _requests.FindIndex(r => r.Key == request.Key);
        if (index >= 0)
        {
            _requests[index] = request;
        }
        else
        {
            _requests.Add(request);
        }
    }

    /// <summary>Forgets the portraits of a subject that is going away.</summary>
    public void RemoveAll(GameObject subject) => _requests.RemoveAll(r => ReferenceEquals(r.Subject, subject));
}
