namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>The boot scene's one component: goes straight on to the scene of the saved level.</summary>
public sealed class Boot : Behaviour
{
    protected override void Start() => GameplayManager.ReloadScene();
}
