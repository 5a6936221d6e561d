namespace Duskport.Game.Scenes.Chapters;

/// <summary>
/// One chapter as data: its title, the mission call, the cash reward, the objectives in the order they
/// come into play and the gunmen posted for the whole chapter. Its chapter index is its place in
/// <see cref="ChapterTable.Chapters"/>.
/// </summary>
internal sealed record ChapterPlan(string Title, int CashReward, VoiceLine[] Call, ObjectivePlan[] Objectives, GunmanPlan[] Gunmen);

/// <summary>
/// An objective: a named place it is shown at on the map, the instruction shown when it comes into
/// play, and its targets. A runner objective is the runner itself, named as the objective.
/// </summary>
internal sealed record ObjectivePlan(string Name, string Place, string Instruction, TargetPlan[] Targets, RunnerTuning? RunnerItself = null)
{
    public static ObjectivePlan Of(string name, string place, string instruction, params TargetPlan[] targets) => new(name, place, instruction, targets);

    /// <summary>An objective that is the runner: the runner's object carries the objective's name.</summary>
    public static ObjectivePlan Runner(string name, string place, string instruction, RunnerTuning tuning) => new(name, place, instruction, [], tuning);
}

/// <summary>A gunman behind the cover post <paramref name="Post"/> of an area of the district.</summary>
internal sealed record GunmanPlan(string Area, int Post, GunmanTuning Tuning);

/// <summary>A line of the mission call: who says it and what (the subtitle); the clip lasts as long as the line takes to say, plus <paramref name="Pause"/>.</summary>
internal sealed record VoiceLine(Caller Speaker, string Text, float Pause = 0f)
{
    public string Subtitle => Speaker.Name.ToUpperInvariant() + ": " + Text;
}

/// <summary>Someone on the phone: a name for the subtitles and the pitch of their voice.</summary>
internal sealed record Caller(string Name, float Pitch);
