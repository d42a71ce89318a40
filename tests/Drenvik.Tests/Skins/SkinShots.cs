using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI.Shop;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering.Raylib;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Skins;

/// <summary>
/// Screenshots of the skins in the real window: cables of different skins on the track, close views
/// of every skin, and the shop on both tabs, during a roulette and after an unlock. Runs only when
/// DRENVIK_SHOTS names a folder and a display is there:
/// <c>DRENVIK_SHOTS=/tmp/shots xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Drenvik.Tests --filter SkinShots</c>.
/// DRENVIK_SHOT_SKINS (names separated by commas) narrows the close views.
/// </summary>
public sealed class SkinShots
{
    private static readonly string? Folder = Environment.GetEnvironmentVariable("DRENVIK_SHOTS");

    /// <summary>The game, with one call before the first scene and a script run at the start of every frame.</summary>
    private sealed class ScriptedGame(Action startup, Action<Runtime, int> script) : IGame
    {
        private readonly DrenvikGame game = new();
        private int frame;

        public void Configure(Runtime runtime, HostContext context) => game.Configure(runtime, context);

        public void OnStartup(Runtime runtime)
        {
            game.OnStartup(runtime);
            startup();
            runtime.AddStageHandler(FrameStage.FrameStart, () => script(runtime, frame++));
        }
    }

    private static bool Enabled => Folder is not null && Environment.GetEnvironmentVariable("DISPLAY") is not null;

    private static void Shoot(string name, int frames, Action startup, Action<Runtime, int> script)
    {
        GameStatics.Reset();
        var data = Path.Combine(Path.GetTempPath(), "drenvik-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new DesktopHost(new ScriptedGame(startup, script), new HostContext { DataDirectory = data, ContentDirectory = AppPaths.DefaultContentDirectory() },
                new DesktopHostOptions { Frames = frames, ScreenshotPath = Path.Combine(Folder!, name + ".png"), FixedFrameTime = 1.0 / 60.0 });
            Assert.Equal(0, host.Run());
        }
        finally
        {
            SkinManager.ResetForNewProcess();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Makes the named skin the current one before the level's cable is created.</summary>
    private static Action Wear(string skinName) => () =>
    {
        var skin = SkinManager.SkinSettings.Single(s => s.Name == skinName);
        if (skin.State == EItemState.Locked) skin.Unlock();
        skin.HandleClicked();
    };

    private static _Drenvik_.Scripts.Game.CableManagement.Cable? CurrentCable() =>
        SceneObject.FindObjectOfType<CableSpawner>()?.CurrentCable?.GetComponent<_Drenvik_.Scripts.Game.CableManagement.Cable>();

    private static void Hold(Runtime runtime, bool right, bool up)
    {
        var input = runtime.Service<InputState>();
        input.SetKey(Key.Right, right);
        input.SetKey(Key.Up, up);
    }

    [Theory]
    [InlineData("Candy")]
    [InlineData("Polka")]
    [InlineData("Golden Braid")]
    public void Skins_on_the_track(string skin)
    {
        if (!Enabled) return;
        Directory.CreateDirectory(Folder!);
        // Drives a little so the cable bends along the track.
        Shoot("track-" + skin.Replace(' ', '-'), 60 + 120, Wear(skin), (r, f) => Hold(r, f >= 60, false));
    }

    [Fact]
    public void Close_views_of_every_skin()
    {
        if (!Enabled) return;
        Directory.CreateDirectory(Folder!);
        var only = Environment.GetEnvironmentVariable("DRENVIK_SHOT_SKINS")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var names = only ?? Directory.EnumerateFiles(Path.Combine(AppPaths.DefaultContentDirectory(), "Resources", SkinManager.ResourcesFolder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetFileNameWithoutExtension(f)[3..]).ToArray();
        foreach (var skin in names)
            Shoot("close-" + skin.Replace(' ', '-'), 120, Wear(skin), (_, f) =>
            {
                if (f != 100 || CurrentCable() is not { } cable) return;
                GameStateManager.CurrentState = GameState.None;
                var middle = cable.CableSegments[cable.SegmentsCount / 2].Transform.Position;
                var cam = Engine.Rendering.Camera.Main!.Transform;
                cam.Position = middle + new Vector3(5f, 9f, -13f);
                cam.LookAt(middle + new Vector3(0f, 0f, 0.5f));
            });
    }

    /// <summary>Puts the shop under the level's canvas (the level UI places it there once the screens are done).</summary>
    private static ShopScreen PlaceShop(Runtime runtime)
    {
        if (SceneObject.FindObjectOfType<ShopScreen>() is { } placed) return placed;
        var canvas = SceneObject.Find("LevelUI") ?? throw new InvalidOperationException("The level has no LevelUI canvas.");
        return SceneObject.Instantiate(runtime.Templates.Get(SkinsShopTemplates.Shop), canvas.Transform).GetComponent<ShopScreen>()!;
    }

    private static Action Rich(float currency, params string[] unlocked) => () =>
    {
        GameCurrencyManager.CurrencyAmount = currency;
        foreach (var name in unlocked) SkinManager.SkinSettings.Single(s => s.Name == name).Unlock();
    };

    [Fact]
    public void The_shop()
    {
        if (!Enabled) return;
        Directory.CreateDirectory(Folder!);
        // Opened once the first rewarded advertisement has loaded, so its button is live.
        const int open = 420, settled = open + 50;
        ShopScreen? shop = null;
        void Open(Runtime r, int f)
        {
            if (f == 5) shop = PlaceShop(r);
            if (f == open) shop!.Show();
        }

        Shoot("shop-common", settled + 10, Rich(1250, "Mint", "Polka"), Open);
        Shoot("shop-rare", settled + 60, Rich(1250, "Neon", "Lava"), (r, f) =>
        {
            Open(r, f);
            if (f == settled) shop!.OnRareButtonPressed();
        });
        // Mid-roulette: the fourth of six highlights is showing.
        Shoot("shop-roulette", settled + 40, Rich(1250, "Candy"), (r, f) =>
        {
            Open(r, f);
            if (f == settled) shop!.OnUnlockWithCurrencyButtonClick();
        });
        Shoot("shop-unlocked", settled + 85, Rich(1250, "Candy"), (r, f) =>
        {
            Open(r, f);
            if (f == settled) shop!.OnUnlockWithCurrencyButtonClick();
        });
    }
}
