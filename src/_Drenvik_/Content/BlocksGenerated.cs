/*
 * Defines the track's building blocks and the level generator that picks from them, as named
 * templates in a registry. Each block is a small recipe: pieces of track first, then items and
 * hazards, then the volumes underneath, and Ends last, because Ends shapes edges, borders and side
 * walls from the pieces and hammers recorded so far. Each recipe starts at z 0 and height 0 and
 * passes Ends the far end and height of its last floor, where the next block joins. The
 * generator's recipe looks the blocks up again through the name lists.
 */
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

namespace _Drenvik_.Content;

/// <summary>
/// The generated level's building blocks and its generator. Harmless introductory blocks, the
/// dangerous blocks in the order they are introduced (blade, hammer, gap, moving socket, a mix), and
/// the general pool used once all of them are known.
/// </summary>
public static class BlocksGenerated
{
    /// <summary>
    /// Each name here must match a Block call in Register exactly, since the generator's recipe
    /// fetches the templates by these strings.
    /// </summary>
    public static readonly string[] Introductory = { "Block/Intro/Straight", "Block/Intro/StepUp", "Block/Intro/Ramp", "Block/Intro/StepDown", "Block/Intro/Bumps" };
    /// <summary>
    /// The order matters: it is carried unchanged into the generator's array.
    /// </summary>
    public static readonly string[] Dangerous = { "Block/Danger/Blade", "Block/Danger/Hammer", "Block/Danger/Gap", "Block/Danger/MovingSocket", "Block/Danger/Combo" };
    public static readonly string[] General =
    {
        "Block/General/BladeStairs", "Block/General/GapPair", "Block/General/HammerPair", "Block/General/RisingBlade", "Block/General/SocketRide",
        "Block/General/ClimbGap", "Block/General/DownGap", "Block/General/HammerGap", "Block/General/BladeTunnel", "Block/General/FoodFeast",
    };

    public static void Register(TemplateRegistry t, BlocksPalette p)
    {
        // Every run of a recipe gets a fresh BlocksBuilder, so recorded pieces, hammers and chutes
        // cannot leak from one block into another.
        void Block(string name, Func<BlocksBuilder, BuildingBlock> build) =>
            t.Define(name, () => build(new BlocksBuilder(t, p, name)).SceneObject);

        Block("Block/Intro/Straight", b =>
        {
            b.Piece(0, 0, 16);
            b.Row("Food", 4, 0.6f, 3, 3f);
            b.Put("Gem", 13.5f, 0.9f);
            b.Volumes(0, 16);
            return b.Ends(16, 0);
        });
        Block("Block/Intro/StepUp", b =>
        {
            b.Piece(0, 0, 8);
            // The riser of 0.6 gets a rounding of 0.6 - 0.45 = 0.15 in Ends, which leaves a sheer
            // face below it. The thickness grows with the height, from the default 1 to 1.6.
            b.Piece(8, 0.6f, 8, thickness: 1.6f);
            b.Put("Food", 5, 0.6f);
            b.Row("Gem", 11, 1.5f, 2, 1.6f);
            b.Volumes(0, 16);
            return b.Ends(16, 0.6f);
        });
        Block("Block/Intro/Ramp", b =>
        {
            b.Piece(0, 0, 4);
            // Sloped pieces are skipped when edges are rounded, and the flat pieces stay sharp
            // here because each meets its ramp at the same height.
            b.Piece(4, 0, 6, rise: 1.2f);
            b.Piece(10, 1.2f, 4, thickness: 2.2f);
            b.Piece(14, 1.2f, 6, rise: -1.2f, thickness: 1f);
            b.Piece(20, 0, 2);
            b.Row("Gem", 10.5f, 2.1f, 3, 1.4f);
            b.Put("Food", 21, 0.6f);
            b.Volumes(0, 22);
            return b.Ends(22, 0);
        });
        Block("Block/Intro/StepDown", b =>
        {
            b.Piece(0, 0, 6);
            b.Piece(6, -0.8f, 10);
            b.Put("Gem", 7.5f, 0.2f);
            b.Row("Food", 10, -0.2f, 2, 3f);
            // The top is lowered by the same 0.8 as the floor, keeping the usual 5 between them.
            b.Volumes(0, 16, -5.8f);
            return b.Ends(16, -0.8f);
        });
        Block("Block/Intro/Bumps", b =>
        {
            b.Piece(0, 0, 18);
            // The bumps lie on the base piece and are as thick as they are high. As the base runs
            // on beneath, the space between them does not count as a gap and gets no chute, while
            // both edges of each bump are rounded.
            b.Piece(5, 0.35f, 2.4f, borders: false, thickness: 0.35f);
            b.Piece(11, 0.35f, 2.4f, borders: false, thickness: 0.35f);
            b.Put("Food", 6.2f, 1.0f);
            b.Put("Food", 12.2f, 1.0f);
            b.Put("Gem", 16, 0.9f);
            b.Volumes(0, 18);
            return b.Ends(18, 0);
        });

        Block("Block/Danger/Blade", b =>
        {
            b.Piece(0, 0, 22);
            b.Put("Gem", 3, 0.7f);
            b.Put("Blade/Hanging", 7, 0);
            b.Put("Gem", 7, 0.5f);
            b.Put("Blade/Hanging", 13, 0);
            b.Put("Gem", 13, 0.5f);
            b.Put("Food", 18, 0.6f);
            b.Volumes(0, 22);
            return b.Ends(22, 0);
        });
        Block("Block/Danger/Hammer", b =>
        {
            b.Piece(0, 0, 20);
            b.Put("Food", 4, 0.6f);
            // Ends cuts the floor around this hammer into 0 to 6.5, 6.5 to 12.5 with low borders,
            // and 12.5 to 20. The unseen side walls are left out from 6 to 13, with fail volumes
            // beside the lane there.
            b.Put("Hammer", 9.5f, 0);
            b.Put("Gem", 15, 0.8f);
            b.Volumes(0, 20);
            return b.Ends(20, 0);
        });
        Block("Block/Danger/Gap", b =>
        {
            b.Piece(0, 0, 8);
            // The gap is simply the space left from 8 to 11; Ends finds it, rounds both lips and
            // lays a chute of 58 degrees under the far one.
            b.Piece(11, 0, 8);
            b.Put("Gem", 9.5f, 1.6f);
            b.Put("Food", 15, 0.6f);
            b.Volumes(0, 19);
            return b.Ends(19, 0);
        });
        Block("Block/Danger/MovingSocket", b =>
        {
            b.Piece(0, 0, 8);
            b.Piece(13, -2f, 12);
            // Must come before Ends, which then finds a chute already recorded for this edge and
            // adds none. It foots near z 10.75 and height -4.84, so the fail volume below is set
            // at -9 instead of the default -5.
            FarLipRamp(b, 13, -2f);
            b.Put("MovingSocket", 8, 0);
            b.Put("Gem", 4, 0.8f);
            b.Put("Food", 22, -1.4f);
            b.Volumes(0, 25, -9f);
            return b.Ends(25, -2f);
        });
        Block("Block/Danger/Combo", b =>
        {
            b.Piece(0, 0, 6);
            b.Piece(8.5f, 0, 12);
            b.Put("Blade/Hanging", 13.5f, 0);
            b.Put("Gem", 7.2f, 1.5f);
            b.Put("Food", 17.5f, 0.6f);
            b.Volumes(0, 20.5f);
            return b.Ends(20.5f, 0);
        });

        Block("Block/General/BladeStairs", b =>
        {
            // The saw stands 4 m from each riser: a head reared up to climb has come down again before it,
            // and the climb onto the top stair no longer lifts the cable's front into it.
            b.Piece(0, 0, 6);
            b.Piece(6, 0.6f, 8, thickness: 1.6f);
            b.Piece(14, 1.2f, 6, thickness: 2.2f);
            b.Put("Blade/Hanging", 10, 0.6f);
            b.Put("Gem", 10, 1.1f);
            b.Put("Food", 17, 1.8f);
            b.Volumes(0, 20);
            return b.Ends(20, 1.2f);
        });
        Block("Block/General/GapPair", b =>
        {
            b.Piece(0, 0, 6);
            b.Piece(8.5f, 0, 5);
            // The two gaps, 2.5 and 3 long, are handled separately, so each far lip gets its own
            // chute.
            b.Piece(16.5f, 0, 6);
            b.Put("Gem", 7.2f, 1.5f);
            b.Put("Food", 11, 0.6f);
            b.Put("Gem", 15, 1.6f);
            b.Volumes(0, 22.5f);
            return b.Ends(22.5f, 0);
        });
        Block("Block/General/HammerPair", b =>
        {
            b.Piece(0, 0, 24);
            b.Put("Hammer", 7.5f, 0);
            // The first hammer leaves a floor from 10.5 to 24, which this one cuts again at 13.5
            // and 19.5. Hammers on one floor must stand more than 6.5 apart, or the second finds
            // no piece long enough and its borders stay high.
            b.Put("Hammer", 16.5f, 0);
            b.Put("Food", 12, 0.6f);
            b.Put("Gem", 21, 0.8f);
            b.Volumes(0, 24);
            return b.Ends(24, 0);
        });
        Block("Block/General/RisingBlade", b =>
        {
            b.Piece(0, 0, 18);
            b.Put("Blade/Rising", 8, 0);
            b.Put("Food", 4, 0.6f);
            b.Row("Food", 12, 0.6f, 2, 2.5f);
            b.Volumes(0, 18);
            return b.Ends(18, 0);
        });
        Block("Block/General/SocketRide", b =>
        {
            b.Piece(0, 0, 7);
            b.Piece(12, -2f, 12);
            FarLipRamp(b, 12, -2f);
            b.Put("MovingSocket", 7, 0);
            b.Put("Food", 3, 0.6f);
            b.Row("Gem", 20, -1.2f, 2, 1.8f);
            b.Volumes(0, 24, -9f);
            return b.Ends(24, -2f);
        });
        Block("Block/General/ClimbGap", b =>
        {
            b.Piece(0, 0, 6);
            // A riser of 0.8 is rounded by 0.35; the lip after the gap has no neighbour and gets
            // the full 0.4.
            b.Piece(6, 0.8f, 5, thickness: 1.8f);
            b.Piece(13.5f, 0.8f, 7, thickness: 1.8f);
            b.Put("Gem", 12.2f, 2.3f);
            b.Put("Food", 17, 1.4f);
            b.Volumes(0, 20.5f);
            return b.Ends(20.5f, 0.8f);
        });
        Block("Block/General/DownGap", b =>
        {
            b.Piece(0, 0, 7);
            b.Piece(9.5f, -1f, 9);
            b.Put("Gem", 8.2f, 0.6f);
            b.Row("Food", 12, -0.4f, 2, 3f);
            b.Volumes(0, 18.5f, -6f);
            return b.Ends(18.5f, -1f);
        });
        Block("Block/General/HammerGap", b =>
        {
            // The floor must reach past z 11, the hammer's 7.5 plus 3.5, for its borders to be
            // lowered; it ends at 13, so the side walls are back before the gap.
            b.Piece(0, 0, 13);
            b.Piece(15.5f, 0, 6);
            b.Put("Hammer", 7.5f, 0);
            b.Put("Gem", 14.2f, 1.5f);
            b.Put("Food", 18.5f, 0.6f);
            b.Volumes(0, 21.5f);
            return b.Ends(21.5f, 0);
        });
        Block("Block/General/BladeTunnel", b =>
        {
            b.Piece(0, 0, 21);
            for (int i = 0; i < 3; i++)
            {
                b.Put("Blade/Hanging", 5 + 5 * i, 0);
                b.Put("Gem", 5 + 5 * i, 0.5f);
            }
            b.Put("Food", 19, 0.6f);
            b.Volumes(0, 21);
            return b.Ends(21, 0);
        });
        Block("Block/General/FoodFeast", b =>
        {
            b.Piece(0, 0, 4);
            b.Piece(4, 0, 5, rise: 1f);
            b.Piece(9, 1f, 6, thickness: 2f);
            b.Piece(15, 1f, 5, rise: -1f);
            b.Piece(20, 0, 3);
            b.Row("Food", 3, 0.6f, 2, 2.5f);
            b.Row("Food", 10, 1.6f, 3, 2f);
            b.Put("Gem", 21, 0.8f);
            b.Volumes(0, 23);
            return b.Ends(23, 0);
        });

        // The blocks are fetched inside the recipe, which also needs Finish and the templates
        // named in BlocksTrack.Finishes; those are not defined in this method.
        t.Define("LevelGenerator", () =>
        {
            var o = new SceneObject("Level Generator");
            var g = o.AddComponent<LevelGenerator>();
            g.minLevelBlocks = 3;
            g.maxLevelBlocks = 5;
            g.introductoryBuildingBlocksTemplates = Introductory.Select(n => t.Get<BuildingBlock>(n)).ToArray();
            g.introductoryDangerBuildingBlocksTemplates = Dangerous.Select(n => t.Get<BuildingBlock>(n)).ToArray();
            g.buildingBlocksTemplates = General.Select(n => t.Get<BuildingBlock>(n)).ToArray();
            g.finishBlock = t.Get<BuildingBlock>("Finish");
            g.finishBlocks = BlocksTrack.Finishes.Select(f => t.Get<BuildingBlock>(f.Name)).ToArray();
            return o;
        });
    }

    /// <summary>
    /// A chute under the far edge of a moving socket's gap: the cable the socket carried over hangs its tail
    /// into the gap, and against a sheer face it snagged under the lip so the head could not pull it out.
    /// </summary>
    private static void FarLipRamp(BlocksBuilder b, float farEdgeZ, float farTop) =>
        b.Chute(farEdgeZ, farTop, BlocksBuilder.EdgeRadius, 49f, 2.7f);
}
