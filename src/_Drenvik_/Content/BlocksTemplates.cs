namespace _Drenvik_.Content;

/// <summary>The level content: track pieces, level objects, the finish and the generated level's blocks.</summary>
public static class BlocksTemplates
{
    public static void Register(TemplateRegistry t)
    {
        var palette = new BlocksPalette();
        BlocksTrack.Register(t, palette);
        BlocksLevelObjects.Register(t, palette);
        BlocksGenerated.Register(t, palette);
    }
}
