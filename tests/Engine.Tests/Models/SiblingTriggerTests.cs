using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Models;

/// <summary>
/// Many colliders under one parent (a block of figures) meet the triggers exactly as the same colliders each under a
/// parent of their own would: the same entries, in the same steps and order, while the parent carries them, while
/// one moves or grows on its parent, and when one changes parent; and rays hit the same of them.
/// </summary>
public class SiblingTriggerTests
{
    private const int Rows = 12, Cols = 4;

    private sealed class Scene
    {
        public readonly List<Transform> Carriers = new();
        public readonly List<GameObject> Figures = new();
        public Probe Bank = null!;
        public Transform Elsewhere = null!;
    }

    private static Scene Build(World w, bool shareParent)
    {
        var s = new Scene();
        var bank = new GameObject("Bank", w);
        bank.transform.position = new Vector3(0, 0, 0);
        var box = bank.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6, 1, 1);
        s.Bank = bank.AddComponent<Probe>();
        s.Elsewhere = new GameObject("Elsewhere", w).transform;
        Transform? shared = null;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Cols; c++)
            {
                Transform carrier;
                if (shareParent) carrier = shared ??= NewCarrier(w, s);
                else carrier = NewCarrier(w, s);
                var figure = new GameObject($"F{r}-{c}", w);
                figure.transform.SetParent(carrier, false);
                figure.transform.localPosition = new Vector3(c * 1.2f - 1.8f, 0, 4 + r);
                figure.AddComponent<SphereCollider>().radius = 0.3f;
                s.Figures.Add(figure);
            }
        return s;
    }

    private static Transform NewCarrier(World w, Scene s)
    {
        var t = new GameObject("Carrier", w).transform;
        s.Carriers.Add(t);
        return t;
    }

    private static List<string> Play(bool shareParent)
    {
        using var host = new HeadlessHost();
        Scene s = null!;
        host.Boot(w => s = Build(w, shareParent));
        var log = new List<string>();
        for (var frame = 0; frame < 400; frame++)
        {
            // The block walks towards the bank, and turns a little as it goes.
            foreach (var t in s.Carriers)
            {
                t.position += new Vector3(0, 0, -0.02f);
                t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * 0.0005f);
            }
            var f = s.Figures;
            // One steps forward on its carrier, one grows, one moves to another parent, one leaves: all out of turn.
            if (frame == 30) f[40].transform.localPosition += new Vector3(0, 0, -13.5f);
            if (frame == 60) f[21].GetComponent<SphereCollider>()!.radius = 13f;
            if (frame == 90) f[42].transform.SetParent(s.Elsewhere, true);
            if (frame == 91) f[42].transform.position = new Vector3(0, 0, 0.2f);
            if (frame == 120) GameObject.Destroy(f[43]);
            if (frame == 150) f[0].SetActive(false);
            host.Step();
            // Presses land on the same figure, the block's parent or not: rays down through the block and along it.
            var ray = frame % 2 == 0
                ? new Ray(new Vector3(frame % 7 * 0.6f - 1.8f, 5f, frame % 13), new Vector3(0, -1, 0))
                : new Ray(new Vector3(frame % 5 * 1.2f - 2.4f, 0f, -3f), new Vector3(0, 0, 1));
            if (Physics.Raycast(ray, out var hit)) log.Add($"{frame}: ray {hit.collider.gameObject.name} {hit.distance}");
            foreach (var other in s.Bank.Entered) log.Add($"{frame}:{other.gameObject.name}");
            s.Bank.Entered.Clear();
        }
        return log;
    }

    [Fact]
    public void Siblings_meet_a_trigger_as_colliders_of_their_own_would()
    {
        var loose = Play(shareParent: false);
        var grouped = Play(shareParent: true);
        Assert.Equal(loose, grouped);
        Assert.Contains(loose, e => e.Contains(" ray F"));
        // The scenario reaches the cases it is about: the early stepper, the grown one, the moved one, then the block.
        Assert.Contains(loose, e => e.EndsWith(":F10-0"));
        Assert.Contains(loose, e => e == "60:F5-1");
        Assert.Contains(loose, e => e.EndsWith(":F10-2"));
        Assert.Contains(loose, e => e.EndsWith(":F0-1"));
    }
}
