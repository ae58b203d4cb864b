// TEMPORARY STAND-IN, to be deleted when the content library is merged: the same public
// signatures as the real ComponentRegistry and ContentLibrary, so the desktop host builds and
// runs against them. LoadScene builds a small demo scene in code instead of reading scene files.
using System.Numerics;
using System.Reflection;
using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Rendering;

namespace Errata.Engine.Content;

public sealed class ComponentRegistry
{
    private readonly List<Assembly> assemblies = [];

    public void RegisterAssembly(Assembly assembly) => assemblies.Add(assembly);
}

public sealed class ContentLibrary(string contentRoot, ComponentRegistry registry)
{
    private const string TesterArt = "art/tester.art";

    public ComponentRegistry Registry { get; } = registry;

    /// Parses every pixel-art file under the content root.
    public IReadOnlyList<ContentError> CheckAll()
    {
        var errors = new List<ContentError>();
        var art = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(art)) return errors;
        foreach (var file in Directory.EnumerateFiles(art, "*.art", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            try
            {
                PixelArt.Parse(File.ReadAllText(file), relative);
            }
            catch (ContentException e)
            {
                errors.Add(e.Error);
            }
        }
        return errors;
    }

    /// "Boot": the tester in front of a camera that follows it, with a title and a Chinese line.
    public Scene? LoadScene(World world, string sceneName)
    {
        if (sceneName != "Boot")
        {
            Log.Error($"scene '{sceneName}' not found in {contentRoot}");
            return null;
        }
        Sprite sprite;
        try
        {
            sprite = PixelArt.Parse(File.ReadAllText(Path.Combine(contentRoot, TesterArt)), TesterArt);
        }
        catch (Exception e) when (e is ContentException or IOException)
        {
            Log.Error(e.Message);
            return null;
        }
        var scene = world.CreateScene(sceneName);

        var tester = new Entity("Tester");
        tester.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        tester.Add<SpriteRenderer>().Sprite = sprite;

        var camera = new Entity("Main Camera");
        var view = camera.Add<WorldCamera>();
        view.HalfHeight = 1.5f;
        view.Background = new Color(0.16f, 0.18f, 0.26f);

        scene.Add(tester);
        scene.Add(camera);
        AddText(scene, "Title", "Errata", new Vector2(640, 60), 72, TextAnchor.Top);
        AddText(scene, "Hint", "长按重新开始", new Vector2(640, 660), 40, TextAnchor.Bottom);
        return scene;
    }

    private static void AddText(Scene scene, string name, string text, Vector2 position, float size, TextAnchor anchor)
    {
        var entity = new Entity(name);
        var label = entity.Add<ScreenText>();
        label.Text = text;
        label.Position = position;
        label.FontSize = size;
        label.Anchor = anchor;
        scene.Add(entity);
    }
}
