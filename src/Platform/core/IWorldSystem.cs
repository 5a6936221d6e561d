namespace Duskport.Platform.Core;

/// <summary>
/// An engine module that takes part in the frame outside the behaviours' hooks (the animation pass
/// between the sequences and the late updates, for example).
/// </summary>
public interface IWorldSystem
{
    /// <summary>Where the module runs among the others in each pass, lowest first (see <see cref="SystemOrder"/>).</summary>
    int Order { get; }

    /// <summary>After the per-frame updates, sequences and delayed calls; before the late updates.</summary>
    void AfterUpdate();

    /// <summary>After destructions and scene switches, before rendering.</summary>
    void EndOfFrame();
}
