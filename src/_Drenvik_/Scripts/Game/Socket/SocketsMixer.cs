namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>
/// Shuffles the final sockets' places when the level is made, so the best reward cannot be learnt;
/// the richest socket never stands first and the poorest never last.
/// </summary>
public sealed class SocketsMixer : Component
{
    /// <summary>Index k is the k-th slot (the place the k-th socket had in the layout).</summary>
    [Designer] public List<FinalSocket> finalSockets = new();

    protected override void Awake() => VisualShuffle();

    public void VisualShuffle()
    {
        int c = finalSockets.Count;
        if (c < 2)
        {
            if (c == 0) Log.Error($"SocketsMixer on \"{Name}\" has no final sockets to shuffle.");
            return;
        }
        for (int i = 0; i < c; i++)
        {
            if (finalSockets[i] is null)
            {
                Log.Error($"SocketsMixer on \"{Name}\": finalSockets[{i}] is empty; the sockets stay where they are.");
                return;
            }
        }
        for (int i = 0; i < 4; i++)
        {
            int a = GameRandom.Range(0, c - 1);
            SwapSocketsPositions(a, a + 1);
            SwapSocketsInList(a, a + 1);
        }
        if (finalSockets[0].GemsCount == 10)
        {
            SwapSocketsPositions(0, 1);
            SwapSocketsInList(0, 1);
        }
        if (finalSockets[c - 1].GemsCount == 2)
        {
            SwapSocketsPositions(c - 1, c - 2);
            SwapSocketsInList(c - 1, c - 2);
        }
    }

    public void SwapSocketsPositions(int indexOne, int indexTwo)
    {
        var one = finalSockets[indexOne].Transform;
        var two = finalSockets[indexTwo].Transform;
        (one.LocalPosition, two.LocalPosition) = (two.LocalPosition, one.LocalPosition);
    }

    public void SwapSocketsInList(int firstSocketIndex, int secondSocketIndex) =>
        (finalSockets[firstSocketIndex], finalSockets[secondSocketIndex]) = (finalSockets[secondSocketIndex], finalSockets[firstSocketIndex]);
}
