using _Drenvik_.Scripts.Game.Leveling;

namespace _Drenvik_.Content;

/// <summary>The boot scene's object.</summary>
public static class FrameworkTemplates
{
    public static void Register(TemplateRegistry t)
    {
        t.Define("Boot", () =>
        {
            var o = new SceneObject("Boot");
            o.AddComponent<Boot>();
            return o;
        });
    }
}
