using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The egg factory and its pool: egg objects cycle between the grid, the launcher, flight,
// fall and the pool, and are made new only when the pool is empty.
public partial class EggMatrix
{
    /// <summary>An egg of the id with the dynamite mark at random (one in two).</summary>
    public GameObject? GenEggById(int id) => GenEggById(id, hasTembrolo: null);

    /// <summary>An egg of the id with the given dynamite mark.</summary>
    public GameObject? GenEggById(int id, bool hasTembrolo) => GenEggById(id, (bool?)hasTembrolo);

    private GameObject? GenEggById(int id, bool? hasTembrolo)
    {
        var egg = GetFromRecycle() ?? NewEggObject();
        if (egg == null) return null;
        bool mark = hasTembrolo ?? Rand.Range(0, 2) == 1;
        var script = egg.GetComponent<EggScript>();
        if (script is null)
        {
            Log.Error("egg template '" + egg.name + "' has no egg component");
            return egg;
        }
        script.SetEggScript(id, mark);
        return egg;
    }

    /// <summary>An egg of a random colour in play.</summary>
    public GameObject? GenEggByRandom() => GenEggById(GetRandomId());

    /// <summary>An egg of a colour found in the lowest rows (the launcher's help in danger).</summary>
    public GameObject? GetBestNextEgg() => GenEggById(GetBestRandomId());

    /// <summary>A new bomb from the bomb template; bombs are never pooled.</summary>
    public GameObject? GetBombObject()
    {
        var template = EggList.Length > 3 ? EggList[3] : null;
        if (template is null)
        {
            Log.Error("the field has no bomb template");
            return null;
        }
        var bomb = template.Instantiate();
        bomb.GetComponent<EggScript>()?.SetEggScript(ID_BOMB, false);
        return bomb;
    }

    /// <summary>The oldest pooled egg object, or null when the pool is empty.</summary>
    public GameObject? GetFromRecycle()
    {
        while (recycleList.Count > 0)
        {
            var g = recycleList.Dequeue();
            _pooled.Remove(g);
            if (g != null) return g; // an object destroyed while pooled is skipped
        }
        return null;
    }

    /// <summary>Deactivates an egg object and puts it at the end of the pool.</summary>
    public void AddMeToRecyCle(GameObject? me)
    {
        if (me == null) return;
        me.SetActive(false);
        if (!_pooled.Add(me)) return; // already pooled: handing it out twice would put one object in two places
        recycleList.Enqueue(me);
    }

    private readonly HashSet<GameObject> _pooled = new(ReferenceEqualityComparer.Instance);

    private GameObject? NewEggObject()
    {
        int pick = Rand.Range(0, 3);
        var template = EggList.Length > pick ? EggList[pick] : null;
        template ??= EggList.FirstOrDefault(t => t is not null);
        if (template is null)
        {
            Log.Error("the field has no egg templates");
            return null;
        }
        return template.Instantiate();
    }
}
