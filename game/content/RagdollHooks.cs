using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Content;

/// <summary>
/// Ragdoll-ready bodies: every bone of a humanoid gets a collider shaped like its part, a
/// kinematic rigid body (the clips drive it) and a character joint to its parent bone. Turning
/// the bodies non-kinematic and switching the clip player off lets the body fall.
/// </summary>
internal static class RagdollHooks
{
    [ThreadStatic] static bool enabled;

    /// <summary>Builds inside this scope get ragdoll bodies; the shadow body and the legs do not.</summary>
    public static IDisposable WithRagdoll()
    {
        bool was = enabled;
        enabled = true;
        return new Scope(() => enabled = was);
    }

    sealed class Scope(Action end) : IDisposable { public void Dispose() => end(); }

    public static void Mark(GameObject root, Dictionary<string, Transform> bones)
    {
        if (!enabled) return;
        foreach (var (path, t) in bones)
        {
            var go = t.GameObject;
            string name = go.Name;
            float mass;
            if (name == "Head")
            {
                var s = go.AddComponent<SphereCollider>();
                s.Center = new Vector3(0, 0.13f, 0.01f);
                s.Radius = 0.12f;
                mass = 5f;
            }
            else if (name is "Hips" or "Spine" or "Spine1" or "Spine2")
            {
                var b = go.AddComponent<BoxCollider>();
                b.Center = new Vector3(0, name == "Hips" ? -0.02f : 0.07f, 0);
                b.Size = name == "Spine2" ? new Vector3(0.42f, 0.18f, 0.24f) : new Vector3(0.34f, 0.16f, 0.22f);
                mass = name == "Hips" ? 12f : 8f;
            }
            else if (name.EndsWith("Hand") || name.EndsWith("Foot"))
            {
                var b = go.AddComponent<BoxCollider>();
                b.Center = name.EndsWith("Foot") ? new Vector3(0, -0.03f, 0.04f) : new Vector3(0, -0.05f, 0);
                b.Size = name.EndsWith("Foot") ? new Vector3(0.11f, 0.1f, 0.25f) : new Vector3(0.06f, 0.1f, 0.09f);
                mass = 1f;
            }
            else
            {
                bool leg = name.Contains("Leg");
                var c = go.AddComponent<CapsuleCollider>();
                float len = leg ? 0.42f : 0.27f;
                c.Direction = 1;
                c.Center = new Vector3(0, -len * 0.5f, 0);
                c.Radius = leg ? 0.075f : 0.055f;
                c.Height = len + 2f * c.Radius;
                mass = leg ? 6f : 2.5f;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
        }
        foreach (var (path, t) in bones)
        {
            int slash = path.LastIndexOf('/');
            if (slash < 0) continue;
            var parent = bones[path[..slash]].GetComponent<Rigidbody>();
            var j = t.GameObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = parent;
            j.Axis = new Vector3(0, -1, 0);
            string n = t.GameObject.Name;
            bool knee = n.Contains("Lower");
            j.Swing1Limit = j.Swing2Limit = n == "Head" ? 40f : n.StartsWith("Spine") ? 20f : knee ? 70f : n.Contains("Upper") ? 80f : 30f;
            j.LowTwistLimit = -20f;
            j.HighTwistLimit = knee ? 20f : 45f;
        }
    }

    /// <summary>Lets a ragdoll-ready body fall: clip player off, bodies simulated.</summary>
    public static void GoLimp(GameObject root)
    {
        if (root.GetComponent<Animation>() is { } a) a.Enabled = false;
        if (root.GetComponent<Animator>() is { } an) an.Enabled = false;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>()) rb.IsKinematic = false;
    }
}
