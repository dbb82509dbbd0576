/*
 * Chooses the price implementation from the authored type and resource. Level prices and prices in
 * the kind held by _type need no detector, particles or storage path; only an Acquirable receives
 * those.
 */
using System.Numerics;

namespace Tarnwick;

/// <summary>Builds the right price for authored settings.</summary>
public sealed class AcquirableFactory : SceneService
{
    /// <summary>The kind whose prices are thresholds rather than payments: the land counter.</summary>
    internal ResourceType? _type;

    public IAcquirable? Get(AcquireSettings? settings, HarvesterDetector? detector, ILand? land, ResourceParticleProvider? provider, string path)
    {
        if (settings != null)
        {
            switch (settings.Type)
            {
                case AcquireType.Level:
                    return new LevelAcquirable(settings.Type, settings.Required, land);
                // Must stay ahead of the general Resource case, which would also match this kind.
                // The null check keeps an unset _type from matching settings without a resource.
                case AcquireType.Resource when settings.Resource != null && ReferenceEquals(settings.Resource, _type):
                    return new OwnedAcquirable(settings.Type, settings.Resource, settings.Required, land);
                case AcquireType.Resource:
                    return new Acquirable(settings.Type, settings.Resource, detector, settings.Required, land, provider, path);
            }
        }

        // Reached for null settings or an undefined type, so callers must handle null.
        Debugger.Logger<DebugLogger>().Log("Returning IAcquirable Null. Must Fix.", this);
        return null;
    }

    protected override void Initialization()
    {
    }
}
