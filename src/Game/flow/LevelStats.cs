using Duskport.Platform.Audio;
using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>What a chapter consists of: objectives, instructions, the mission call and the reward.</summary>
public sealed class LevelStats : Component
{
    public float time;
    public int cashReward;
    public SceneObject[] mainObjectives = [];
    public string[] objectiveInstructions = [];
    public AudioClip[] voiceOver = [];
    public string[] subtitles = [];
}
