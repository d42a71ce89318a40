namespace _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

/// <summary>The block that ends every track; it reports where the track ends as soon as it exists.</summary>
public sealed class FinishBlock : Component
{
    [Designer] public BuildingBlock? buildingBlock;

    protected override void Awake()
    {
        if (buildingBlock is null)
        {
            Log.Error($"FinishBlock on \"{Name}\" has no buildingBlock; the finish is taken at its own position.");
            GameplayManager.FinishZPosition = Transform.Position.Z;
            return;
        }
        GameplayManager.FinishZPosition = buildingBlock.EndPosition.Z;
    }
}
