using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The stored form of the hero's experience; written as one JSON object with these members in this order.</summary>
public sealed class ExperienceData
{
    public int Experience;
    public int Required;
    public int Level;

    public ExperienceData()
    {
    }

    public ExperienceData(int experience, int required, int level)
    {
        Experience = experience;
        Required = required;
        Level = level;
    }
}
