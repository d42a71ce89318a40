using System.Numerics;
using _Drenvik_.Content;
using Engine.Rendering;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>Shows a final socket's gem reward as glowing digits on its sign, whatever value the level gives it.</summary>
public sealed class SocketRewardSign : Component
{
    [Designer] public FinalSocket? socket;
    [Designer, ContentRange(0.01, 100)] public float digitHeight = 0.8f;
    [Designer] public Material? digitMaterial;

    protected override void Awake()
    {
        if (socket is null || Transform.Find("Digits") is not null) return;
        var text = socket.GemsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var o = new SceneObject("Digits", Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = BlocksMeshKit.Digits(text, digitHeight);
        r.SharedMaterial = digitMaterial ?? new Material("digits", Color.White);
        // The digits sit left of the gem icon on the sign.
        o.Transform.LocalPosition = new Vector3(0.03f, 0, -BlocksMeshKit.DigitsWidth(text.Length, digitHeight) / 2 - 0.05f);
    }
}
