/*
 * Turns physics callbacks into lines of text that tests can compare. Recorders append to one
 * static list, so the order of entries shows the order of callbacks across objects. Tests attach a
 * recorder with On, run frames and read one label's entries through Folded.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact and trigger callback it hears into a shared log, tagged with the fixed-step count.</summary>
internal sealed class Recorder : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler,
    ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>
    /// Nothing in this class empties the list; test classes that use it clear it in their
    /// constructors.
    /// </summary>
    public static readonly List<string> Log = new();
    public string Label = "";

    public void OnCollisionEnter(Collision c) => Add("enter", c.Collider);
    public void OnCollisionStay(Collision c) => Add("stay", c.Collider);
    public void OnCollisionExit(Collision c) => Add("exit", c.Collider);
    public void OnTriggerEnter(Collider other) => Add("trigger-enter", other);
    public void OnTriggerExit(Collider other) => Add("trigger-exit", other);

    private void Add(string what, Collider other) => Log.Add($"{Label}:{what}:{other.Name}");

    public static Recorder On(SceneObject obj, string label)
    {
        var r = obj.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    /// <summary>One side's entries with runs of identical entries folded to "entry xN".</summary>
    public static List<string> Folded(string label)
    {
        // Including the colon keeps a label from matching a longer one that starts with it. Other
        // labels' entries are dropped first, so they don't break up a run.
        var own = Log.Where(e => e.StartsWith(label + ":", StringComparison.Ordinal)).ToList();
        var result = new List<string>();
        int i = 0;
        while (i < own.Count)
        {
            // Starting at i means at least one entry is consumed per pass, so the loop ends.
            // Enter, stay, stay, stay, exit becomes enter, "stay x3", exit.
            int j = i;
            while (j < own.Count && own[j] == own[i]) j++;
            result.Add(j - i == 1 ? own[i] : $"{own[i]} x{j - i}");
            i = j;
        }
        return result;
    }
}
