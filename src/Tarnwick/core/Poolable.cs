using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Base of every pooled template and of its clones. A clone carries its template's identity,
/// so asking with either finds the same pool.
/// </summary>
public abstract class Poolable : Behaviour
{
    internal bool _allReturnable = true;
    internal int _limit = 100;
    private int _identity;
    private bool _initialized;

    public int Limit => _limit;
    public bool AllReturnable => _allReturnable;

    /// <summary>The pool key: the template's instance number, carried over to each clone.</summary>
    public int Identity
    {
        get => _initialized ? _identity : InstanceId;
        internal set
        {
            _identity = value;
            _initialized = true;
        }
    }

    /// <summary>A clone of this template from its pool, activated or deactivated as asked.</summary>
    public T? Get<T>(bool active) where T : Poolable
    {
        var clone = ObjectPools.Get(this).Get<T>();
        clone?.SceneObject.SetActive(active);
        return clone;
    }

    /// <summary>An active clone moved under <paramref name="parent"/>, its local position zeroed when asked.</summary>
    public T? Get<T>(Transform parent, bool resetPosition) where T : Poolable
    {
        var clone = ObjectPools.Get(this).Get<T>();
        if (clone == null) return null;
        clone.Transform.SetParent(parent, true);
        if (resetPosition) clone.Transform.LocalPosition = Vector3.Zero;
        clone.SceneObject.SetActive(true);
        return clone;
    }

    /// <summary>A clone moved under <paramref name="parent"/>; with <paramref name="reset"/> its local placement is cleared.</summary>
    public T? Get<T>(Transform parent, bool reset, bool active) where T : Poolable
    {
        var clone = ObjectPools.Get(this).Get<T>();
        if (clone == null) return null;
        clone.Transform.SetParent(parent, true);
        if (reset)
        {
            clone.Transform.LocalPosition = Vector3.Zero;
            clone.Transform.LocalScale = Vector3.One;
            clone.Transform.LocalEulerAngles = Vector3.Zero;
        }

        clone.SceneObject.SetActive(active);
        return clone;
    }

    public void Return() => Return(false, true);

    /// <summary>Gives this clone back to its pool. Callers must not return a clone twice.</summary>
    public void Return(bool active, bool unparent)
    {
        var pool = ObjectPools.Get(this);
        if (unparent) Transform.SetParent(null, true);
        SceneObject.SetActive(active);
        pool.Return(this);
    }

    /// <summary>Takes back every handed-out clone of this template, when the template allows it.</summary>
    public void ReturnAll()
    {
        if (_allReturnable) ObjectPools.Get(this).ReturnAll();
    }

    /// <summary>Subclasses that override this must call the base so the pool forgets the clone.</summary>
    protected override void OnDestroy()
    {
        // Looked up without making a pool: a pool made here would only hold a negative count
        // (and, after the pools were forgotten, would wrongly take this clone as its template).
        ObjectPools.Find(this)?.Remove(this);
    }
}

/// <summary>The clones of one template: ready ones and handed-out ones.</summary>
public sealed class ObjectPool
{
    private readonly List<Poolable> _available = new();
    private readonly List<Poolable> _unavailable = new();
    private readonly Poolable _template;
    private int _count;

    public ObjectPool(Poolable template) => _template = template;

    public Poolable Template => _template;

    /// <summary>Clones made by this pool and not destroyed.</summary>
    public int Count => _count;

    public int AvailableCount => _available.Count;
    public int UnavailableCount => _unavailable.Count;

    /// <summary>Hands out the most recently returned clone, making or reclaiming one when none is ready.</summary>
    public T? Get<T>() where T : Poolable
    {
        if (!Available()) Create();
        if (!Available()) return null;
        var clone = _available[^1];
        _available.RemoveAt(_available.IndexOf(clone));
        _unavailable.Add(clone);
        if (clone is T typed) return typed;
        Debugger.Logger<WarningLogger>().Log("Pooled Object Is Not A " + typeof(T).FullName + ". Must Fix.", clone.SceneObject);
        return null;
    }

    public void Return(Poolable poolable)
    {
        var index = _unavailable.IndexOf(poolable);
        if (index >= 0) _unavailable.RemoveAt(index);
        _available.Add(poolable);
    }

    public void ReturnAll()
    {
        if (!_template.AllReturnable) return;
        for (var i = _unavailable.Count - 1; i >= 0; i--)
        {
            if (i >= _unavailable.Count) continue;
            _unavailable[i].Return(true, false);
        }
    }

    public bool Available() => _available.Count > 0;

    /// <summary>Whether <paramref name="poolable"/> is out of this pool (handed out and not given back).</summary>
    public bool IsHandedOut(Poolable poolable) => _unavailable.IndexOf(poolable) >= 0;

    /// <summary>Forgets a destroyed clone so a new one may be made in its place.</summary>
    public void Remove(Poolable poolable)
    {
        _count--;
        var index = _available.IndexOf(poolable);
        if (index >= 0) _available.RemoveAt(index);
        index = _unavailable.IndexOf(poolable);
        if (index >= 0) _unavailable.RemoveAt(index);
    }

    private void Create()
    {
        // A limit of 0 or below still allows one clone: otherwise the first request would
        // find nothing to make and nothing to take back.
        var limit = Math.Max(1, _template.Limit);
        if (_count < limit || _unavailable.Count == 0)
        {
            var clone = MakeClone();
            if (clone == null) return;
            clone.Identity = _template.Identity;
            clone.SceneObject.SetActive(false);
            _available.Add(clone);
            _count++;
            ObjectPools.ClonesMade++;
            return;
        }

        _unavailable[^1].Return(false, false);
    }

    private Poolable? MakeClone()
    {
        var source = _template.SceneObject;
        if (source == null || source.Recipe == null || source.IsDestroyed || _template.IsDestroyed)
        {
            Debugger.Logger<WarningLogger>().Log("Pool Template Can't Be Cloned :: " + _template.GetType().FullName + ". Must Fix.", source);
            return null;
        }

        var obj = SceneObject.Instantiate(source);
        var type = _template.GetType();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type && components[i] is Poolable poolable) return poolable;
        }

        Debugger.Logger<WarningLogger>().Log("Pool Clone Lacks Its " + type.FullName + ". Must Fix.", obj);
        SceneObject.Destroy(obj);
        return null;
    }
}

/// <summary>The process-wide registry of pools, one per template identity.</summary>
public static class ObjectPools
{
    private static readonly Dictionary<int, ObjectPool> _dictionary = new();
    private static readonly List<ObjectPool> _pools = new();

    /// <summary>The pool of a template or of one of its clones, made on first use.</summary>
    public static ObjectPool Get(Poolable poolable)
    {
        var key = poolable.Identity;
        if (!_dictionary.TryGetValue(key, out var pool))
        {
            pool = new ObjectPool(poolable);
            _pools.Add(pool);
            _dictionary.Add(key, pool);
        }

        return pool;
    }

    /// <summary>The pool of a template or clone if one exists; never makes one.</summary>
    public static ObjectPool? Find(Poolable poolable) =>
        _dictionary.TryGetValue(poolable.Identity, out var pool) ? pool : null;

    /// <summary>The first pool, in creation order, whose template is a <typeparamref name="T"/>.</summary>
    public static ObjectPool? Get<T>() where T : Poolable
    {
        for (var i = 0; i < _pools.Count; i++)
        {
            if (_pools[i].Template is T) return _pools[i];
        }

        return null;
    }

    public static void ReturnAll()
    {
        for (var i = 0; i < _pools.Count; i++) _pools[i].ReturnAll();
    }

    /// <summary>Like <see cref="ReturnAll()"/>, skipping pools whose template is of one of <paramref name="types"/>.</summary>
    public static void ReturnAll(params Type[] types)
    {
        for (var i = 0; i < _pools.Count; i++)
        {
            var skip = false;
            var templateType = _pools[i].Template.GetType();
            for (var t = 0; t < types.Length && !skip; t++) skip = types[t] != null && types[t].IsAssignableFrom(templateType);
            if (!skip) _pools[i].ReturnAll();
        }
    }

    /// <summary>Forgets every pool; clones already made stay in the scene.</summary>
    public static void Restart()
    {
        _dictionary.Clear();
        _pools.Clear();
    }

    public static int PoolCount => _pools.Count;

    /// <summary>Clones every pool has made since the process started: a frame that made one grew a pool (the bench tells those apart).</summary>
    public static long ClonesMade { get; internal set; }
}
