using Paradrop.Engine;

namespace Paradrop.Game.Weapons;

/// <summary>
/// Until the player carries real guns: Fire1 sends a hit-scan shot along the view to the nearest
/// stand-in hostile near the line ("ApplyDamage" with <see cref="shotDamage"/>).
/// </summary>
public class StandInShot : Component
{
    public Transform eye;
    public float shotRange = 250f;
    public float shotDamage = 50f;

    public override void Start()
    {
        if (eye == null) eye = Camera.Main?.Transform ?? Transform;
    }

    public override void Update()
    {
        if (Input.GetButtonDown("Fire1") && !Runtime.Current.Service<UISystem>().PointerOverUI) Shoot();
    }

    void Shoot()
    {
        var origin = eye.Position;
        var dir = eye.Forward;
        GameObject? best = null;
        float bestDistance = shotRange;
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var centre = enemy.Transform.Position + new System.Numerics.Vector3(0, 1f, 0);
            float along = System.Numerics.Vector3.Dot(centre - origin, dir);
            if (along <= 0f || along > bestDistance) continue;
            float off = System.Numerics.Vector3.Distance(origin + dir * along, centre);
            if (off > 0.9f) continue;
            best = enemy;
            bestDistance = along;
        }
        best?.SendMessage("ApplyDamage", shotDamage);
    }
}
