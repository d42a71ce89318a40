using Engine.Audio;

namespace _Drenvik_.Content;

/// <summary>
/// Every sound the game makes, one designed clip per moment, synthesised in-house. All sit in C major
/// pentatonic, the music's key, so a pickup over the music never clashes. Each clip is rendered the first
/// time it is needed; <see cref="PrepareInBackground"/> renders them all off the main thread at start-up.
/// To give a moment a sound: add a clip here (a few notes on a <see cref="SynthBuffer"/>, levelled) and play
/// it where the moment happens with <c>AudioManager.PlaySfx(GameSounds.TheClip, 1f)</c>.
/// Peaks are set per clip (about 0.2 for small ticks to 0.55 for the win) so a pile-up stays under the limiter.
/// </summary>
public static class GameSounds
{
    // MIDI notes of C major pentatonic from C5.
    private const float C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91;
    private const float C4 = 60, E4 = 64, G4 = 67, A4 = 69, C3 = 48, G3 = 55;

    private static float N(float midi) => SynthBuffer.Note(midi);

    /// <summary>A round, rising bloop as the plug swallows food.</summary>
    public static readonly AudioClip FoodEaten = AudioClip.Rendered("Food Eaten", () => new SynthBuffer(0.22f)
        .Tone(0f, 0.16f, N(G4), N(C6), 1f, attack: 0.004f, decay: 0.07f, harmonic2: 0.2f)
        .Fm(0.05f, 0.16f, N(E6), 0.35f, ratio: 2f, index: 0.8f, decay: 0.08f)
        .Level(0.42f).FadeOut().Data);

    /// <summary>A soft low plop when the swallowed bulge reaches the tail and the cable grows.</summary>
    public static readonly AudioClip GrowthReachedTail = AudioClip.Rendered("Growth Reached Tail", () => new SynthBuffer(0.26f)
        .Tone(0f, 0.22f, N(C4), N(G4), 1f, attack: 0.012f, decay: 0.09f, harmonic2: 0.35f)
        .Fm(0.02f, 0.2f, N(C5), 0.3f, ratio: 1f, index: 1.2f, decay: 0.1f)
        .Level(0.34f).FadeOut().Data);

    /// <summary>A bright three-bell sparkle: a gem is worth hearing.</summary>
    public static readonly AudioClip GemPickup = AudioClip.Rendered("Gem Pickup", () => new SynthBuffer(0.7f)
        .Fm(0f, 0.5f, N(G5), 0.6f, ratio: 3.5f, index: 1.8f, decay: 0.25f)
        .Fm(0.055f, 0.5f, N(C6), 0.6f, ratio: 3.5f, index: 1.8f, decay: 0.25f)
        .Fm(0.11f, 0.55f, N(E6), 0.7f, ratio: 3.5f, index: 2f, decay: 0.3f)
        .Noise(0f, 0.35f, 6000f, 9000f, 0.25f, decay: 0.1f, q: 2f)
        .Echo(0.09f, 0.3f, 0.6f)
        .Level(0.5f).FadeOut(0.08f).Data);

    /// <summary>A metallic swish with a snip and a dull thud: the cable is cut.</summary>
    public static readonly AudioClip BladeCut = AudioClip.Rendered("Blade Cut", () => new SynthBuffer(0.4f)
        .Noise(0f, 0.22f, 2500f, 6500f, 1.4f, attack: 0.01f, decay: 0.06f, q: 3f, seed: 11)
        .Fm(0.01f, 0.3f, N(E6) * 1.01f, 0.3f, ratio: 1.41f, index: 2.5f, decay: 0.12f)
        .Tone(0.005f, 0.14f, 220f, 90f, 0.8f, attack: 0.002f, decay: 0.05f)
        .Level(0.46f).FadeOut().Data);

    /// <summary>A wooden thump with a knock on top: the hammer hits.</summary>
    public static readonly AudioClip HammerHit = AudioClip.Rendered("Hammer Hit", () => new SynthBuffer(0.35f)
        .Tone(0f, 0.26f, 150f, 52f, 1.2f, attack: 0.001f, decay: 0.08f, harmonic2: 0.3f)
        .Fm(0f, 0.12f, N(G3) * 2, 0.4f, ratio: 0.5f, index: 3f, decay: 0.04f)
        .Noise(0f, 0.05f, 900f, 400f, 1.2f, attack: 0.001f, decay: 0.015f, seed: 3)
        .Level(0.52f).FadeOut().Data);

    /// <summary>A firm double click with a low thunk: the plug seats in an end socket.</summary>
    public static readonly AudioClip PlugDocked = AudioClip.Rendered("Plug Docked", () => new SynthBuffer(0.32f)
        .Noise(0f, 0.025f, 3500f, 2500f, 1.2f, attack: 0.0005f, decay: 0.006f, q: 2f, seed: 5)
        .Tone(0f, 0.03f, 1800f, 1500f, 0.3f, attack: 0.0005f, decay: 0.008f)
        .Noise(0.06f, 0.03f, 2800f, 2000f, 1.4f, attack: 0.0005f, decay: 0.008f, q: 2f, seed: 9)
        .Tone(0.06f, 0.2f, 190f, 120f, 0.9f, attack: 0.002f, decay: 0.05f)
        .Level(0.45f).FadeOut().Data);

    /// <summary>A click and a short rising whirr: the moving socket takes the plug along.</summary>
    public static readonly AudioClip SocketGrab = AudioClip.Rendered("Socket Grab", () => new SynthBuffer(0.4f)
        .Noise(0f, 0.02f, 3000f, 2500f, 1.1f, attack: 0.0005f, decay: 0.006f, q: 2f, seed: 13)
        .Tone(0.02f, 0.32f, N(C4), N(C5), 0.5f, attack: 0.05f, decay: 0.18f, harmonic2: 0.3f, harmonic3: 0.15f)
        .Fm(0.02f, 0.25f, N(G4), 0.3f, ratio: 1f, index: 1f, decay: 0.12f)
        .Level(0.38f).FadeOut().Data);

    /// <summary>The bulb comes on: a warm swell into a soft major chord.</summary>
    public static readonly AudioClip BulbLit = AudioClip.Rendered("Bulb Lit", () => new SynthBuffer(1.2f)
        .Tone(0f, 0.3f, N(C4), N(C5), 0.3f, attack: 0.2f, decay: 0.3f)
        .Fm(0.18f, 0.9f, N(C5), 0.5f, ratio: 1f, index: 1.2f, decay: 0.45f)
        .Fm(0.18f, 0.9f, N(E5), 0.45f, ratio: 1f, index: 1.2f, decay: 0.45f)
        .Fm(0.18f, 0.9f, N(G5), 0.45f, ratio: 1f, index: 1.2f, decay: 0.45f)
        .Fm(0.18f, 0.8f, N(C6), 0.3f, ratio: 3.5f, index: 1.2f, decay: 0.3f)
        .Room(0.5f)
        .Level(0.45f).FadeOut(0.1f).Data);

    /// <summary>The level-complete jingle: a plucked climb up the chord, then a ringing top.</summary>
    public static readonly AudioClip LevelWon = AudioClip.Rendered("Level Won", () => new SynthBuffer(1.7f)
        .Fm(0.00f, 0.5f, N(C5), 0.6f, ratio: 1f, index: 1.5f, decay: 0.2f)
        .Fm(0.11f, 0.5f, N(E5), 0.6f, ratio: 1f, index: 1.5f, decay: 0.2f)
        .Fm(0.22f, 0.5f, N(G5), 0.6f, ratio: 1f, index: 1.5f, decay: 0.2f)
        .Fm(0.33f, 1.2f, N(C6), 0.7f, ratio: 1f, index: 1.8f, decay: 0.5f)
        .Fm(0.33f, 1.2f, N(E6), 0.4f, ratio: 3.5f, index: 1.4f, decay: 0.45f)
        .Fm(0.33f, 1.2f, N(G5), 0.4f, ratio: 1f, index: 1f, decay: 0.6f)
        .Tone(0.33f, 1.0f, N(C3), N(C3), 0.5f, attack: 0.01f, decay: 0.4f, harmonic2: 0.3f)
        .Room(0.45f)
        .Level(0.55f).FadeOut(0.15f).Data);

    /// <summary>The lights go out: a gentle falling line that dims at the end, sad but not harsh.</summary>
    public static readonly AudioClip LevelFailed = AudioClip.Rendered("Level Failed", () => new SynthBuffer(1.5f)
        .Fm(0.00f, 0.35f, N(G4), 0.6f, ratio: 1f, index: 0.9f, decay: 0.2f)
        .Fm(0.18f, 0.35f, N(E4), 0.6f, ratio: 1f, index: 0.9f, decay: 0.2f)
        .Fm(0.36f, 0.35f, N(D5 - 12), 0.6f, ratio: 1f, index: 0.9f, decay: 0.2f)
        .Tone(0.54f, 0.9f, N(C4), N(C4) * 0.94f, 0.7f, attack: 0.01f, decay: 0.35f, harmonic2: 0.25f)
        .Tone(0.54f, 0.9f, N(C3), N(C3) * 0.94f, 0.4f, attack: 0.01f, decay: 0.4f)
        .Room(0.4f)
        .Level(0.45f).FadeOut(0.15f).Data);

    /// <summary>A coin landing in the counter, one clip per coin of a burst, each a step higher up the scale.</summary>
    public static readonly AudioClip[] CoinLanded = MakeCoins();

    private static AudioClip[] MakeCoins()
    {
        float[] steps = { C5, D5, E5, G5, A5, C6, D6, E6, G6, G6 + 2, G6 + 5, G6 + 7 };
        var coins = new AudioClip[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            float note = steps[i];
            coins[i] = AudioClip.Rendered("Coin Landed " + (i + 1), () => new SynthBuffer(0.16f)
                .Fm(0f, 0.15f, N(note + 12), 1f, ratio: 3.5f, index: 1.2f, decay: 0.05f)
                .Fm(0f, 0.1f, N(note + 24), 0.25f, ratio: 1f, index: 0.5f, decay: 0.03f)
                .Level(0.2f).FadeOut().Data);
        }
        return coins;
    }

    /// <summary>The coin clip for coin <paramref name="index"/> of a burst (the last repeats beyond the list).</summary>
    public static AudioClip Coin(int index) => CoinLanded[Math.Clamp(index, 0, CoinLanded.Length - 1)];

    /// <summary>A dry wooden tick for each step of the shop's roulette.</summary>
    public static readonly AudioClip RouletteTick = AudioClip.Rendered("Roulette Tick", () => new SynthBuffer(0.06f)
        .Fm(0f, 0.05f, N(G5), 1f, ratio: 2.4f, index: 2f, decay: 0.012f, attack: 0.0005f)
        .Noise(0f, 0.015f, 3000f, 2000f, 0.6f, attack: 0.0005f, decay: 0.004f)
        .Level(0.26f).FadeOut(0.01f).Data);

    /// <summary>A skin unlocked: a quick sparkling run up and a shimmering chord.</summary>
    public static readonly AudioClip SkinUnlocked = AudioClip.Rendered("Skin Unlocked", () => new SynthBuffer(1.3f)
        .Fm(0.00f, 0.3f, N(G5), 0.5f, ratio: 3.5f, index: 1.4f, decay: 0.12f)
        .Fm(0.06f, 0.3f, N(C6), 0.5f, ratio: 3.5f, index: 1.4f, decay: 0.12f)
        .Fm(0.12f, 0.3f, N(E6), 0.5f, ratio: 3.5f, index: 1.4f, decay: 0.12f)
        .Fm(0.18f, 1.0f, N(G6), 0.5f, ratio: 3.5f, index: 1.6f, decay: 0.4f)
        .Fm(0.18f, 1.0f, N(C5), 0.5f, ratio: 1f, index: 1.2f, decay: 0.5f)
        .Fm(0.18f, 1.0f, N(E5), 0.4f, ratio: 1f, index: 1.2f, decay: 0.5f)
        .Noise(0.15f, 0.6f, 7000f, 10000f, 0.15f, decay: 0.25f, q: 2f)
        .Room(0.4f)
        .Level(0.5f).FadeOut(0.12f).Data);

    /// <summary>An advertisement paid out: a bright two-bell "ching" with a little shimmer.</summary>
    public static readonly AudioClip AdReward = AudioClip.Rendered("Ad Reward", () => new SynthBuffer(0.9f)
        .Fm(0f, 0.5f, N(E6), 0.6f, ratio: 3.5f, index: 1.6f, decay: 0.2f)
        .Fm(0.08f, 0.7f, N(C6 + 12), 0.6f, ratio: 3.5f, index: 1.6f, decay: 0.3f)
        .Fm(0.08f, 0.7f, N(C5), 0.4f, ratio: 1f, index: 1f, decay: 0.35f)
        .Noise(0.05f, 0.4f, 7000f, 9500f, 0.2f, decay: 0.15f, q: 2f)
        .Echo(0.1f, 0.25f, 0.5f)
        .Level(0.48f).FadeOut(0.1f).Data);

    /// <summary>Air swelling up as a fade covers the screen.</summary>
    public static readonly AudioClip FadeCover = AudioClip.Rendered("Fade Cover", () => Whoosh(300f, 1800f));

    /// <summary>Air falling away as a fade uncovers it.</summary>
    public static readonly AudioClip FadeUncover = AudioClip.Rendered("Fade Uncover", () => Whoosh(1600f, 350f));

    private static float[] Whoosh(float from, float to) => new SynthBuffer(0.5f)
        .Noise(0f, 0.48f, from, to, 1f, attack: 0.12f, decay: 0.22f, q: 0.9f, seed: 21)
        .Noise(0f, 0.48f, from * 1.5f, to * 1.5f, 0.5f, attack: 0.14f, decay: 0.2f, q: 1.5f, seed: 22)
        .Level(0.22f).FadeOut(0.05f).Data;

    /// <summary>The soft tap every screen button makes.</summary>
    public static readonly AudioClip ButtonTap = AudioClip.Rendered("Button Tap", () => new SynthBuffer(0.09f)
        .Tone(0f, 0.08f, N(C6), N(G5), 1f, attack: 0.001f, decay: 0.022f, harmonic2: 0.15f)
        .Noise(0f, 0.01f, 4000f, 3000f, 0.3f, attack: 0.0005f, decay: 0.003f)
        .Level(0.3f).FadeOut(0.01f).Data);

    /// <summary>Every one-shot clip, for preparing them ahead and for checks.</summary>
    public static IEnumerable<AudioClip> All()
    {
        yield return ButtonTap;
        yield return FoodEaten;
        yield return GrowthReachedTail;
        yield return GemPickup;
        yield return BladeCut;
        yield return HammerHit;
        yield return PlugDocked;
        yield return SocketGrab;
        yield return BulbLit;
        yield return LevelWon;
        yield return LevelFailed;
        foreach (var c in CoinLanded) yield return c;
        yield return RouletteTick;
        yield return SkinUnlocked;
        yield return AdReward;
        yield return FadeCover;
        yield return FadeUncover;
    }

    private static Task? preparing;

    /// <summary>Renders every clip and the music on a background thread, once; playing a clip before it is ready waits only for it.</summary>
    public static void PrepareInBackground()
    {
        preparing ??= Task.Run(static () =>
        {
            foreach (var clip in All()) clip.Prepare();
            GameMusic.Calm.Prepare();
        });
    }
}
