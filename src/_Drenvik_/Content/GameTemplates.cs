namespace _Drenvik_.Content;

/// <summary>Registers every template the scenes and the game code name.</summary>
public static class GameTemplates
{
    public static void Register(Runtime runtime)
    {
        FrameworkTemplates.Register(runtime.Templates);
        EnvironmentTemplates.Register(runtime.Templates);
        BlocksTemplates.Register(runtime.Templates);
        CableTemplates.Register(runtime.Templates);
        SkinsShopTemplates.Register(runtime.Templates);
        ScreensTemplates.Register(runtime);
        HintsTemplates.Register(runtime.Templates);
        Tovask.Presets.FadePresets.Register(runtime.Templates);
        Tovask.Presets.CurrencyPresets.Register(runtime.Templates);
    }
}
