namespace Tarnwick.Platform;

/// <summary>
/// The clips a game registers with its engine, by name, and the background work that makes them.
/// A game registers its clips at boot; the host then either makes them all on background threads
/// (<see cref="StartMaking"/>) or promises to do so a little later (<see cref="MakeLater"/>), so
/// nothing is synthesised inside a frame. Clips themselves may be shared between engines (their
/// samples are made once per clip, whoever asks first); the cache only says which to make.
/// </summary>
public sealed class ClipCache
{
    private readonly List<AudioClip> _clips = new();
    private readonly List<AudioClip> _alone = new();
    private Task? _making;
    private bool _later;

    /// <summary>Every registered clip, in the order registered.</summary>
    public IReadOnlyList<AudioClip> Clips
    {
        get
        {
            lock (_clips) return _clips.ToArray();
        }
    }

    /// <summary>
    /// Registers a clip under its name. Registering the same clip again does nothing; another clip
    /// under a name already taken, or a new clip once the making has begun, is a mistake and throws.
    /// A clip that takes long to make gets <paramref name="ownThread"/>, so the short ones are not
    /// held up behind it.
    /// </summary>
    public AudioClip Add(AudioClip clip, bool ownThread = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_clips)
        {
            var taken = Find(clip.Name);
            if (ReferenceEquals(taken, clip)) return clip;
            if (taken != null) throw new InvalidOperationException($"A different clip is already registered as '{clip.Name}'.");
            if (_making != null) throw new InvalidOperationException($"Clip '{clip.Name}' was registered after the clips began to be made; register every clip at boot.");
            _clips.Add(clip);
            if (ownThread) _alone.Add(clip);
            if (_later) clip.Promise();
            return clip;
        }
    }

    /// <summary>The registered clip of that name, or null.</summary>
    public AudioClip? Get(string name)
    {
        if (name == null) return null;
        lock (_clips) return Find(name);
    }

    /// <summary>True once <see cref="StartMaking"/> has been called, or <see cref="MakeLater"/> promised it.</summary>
    public bool Making
    {
        get
        {
            lock (_clips) return _making != null || _later;
        }
    }

    /// <summary>
    /// The host will start making the clips itself a little later (a window does once its first
    /// picture is up, so the work does not slow the window's start). Until then a voice on a
    /// registered clip waits silently; clips registered after this call are promised too.
    /// </summary>
    public void MakeLater()
    {
        lock (_clips)
        {
            _later = true;
            foreach (var clip in _clips) clip.Promise();
        }
    }

    /// <summary>
    /// Makes every registered clip on background threads, so start-up does not wait for them; a
    /// clip read before its turn is made by the reader (or waited for, when already under way).
    /// The clips registered with their own thread get one each; the rest share one, in the order
    /// registered. Calling again returns the same task.
    /// </summary>
    public Task StartMaking()
    {
        lock (_clips)
        {
            if (_making != null) return _making;
            var tasks = new Task[_alone.Count + 1];
            for (var i = 0; i < _alone.Count; i++)
            {
                var clip = _alone[i];
                tasks[i] = Task.Run(clip.Prepare);
            }

            var shared = new List<AudioClip>(_clips.Count);
            foreach (var clip in _clips)
            {
                if (!_alone.Contains(clip)) shared.Add(clip);
            }

            tasks[^1] = Task.Run(() =>
            {
                foreach (var clip in shared) clip.Prepare();
            });
            return _making = Task.WhenAll(tasks);
        }
    }

    private AudioClip? Find(string name)
    {
        foreach (var clip in _clips)
        {
            if (string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        }

        return null;
    }
}
