/*
 * Checks the rebinding rules of RebindableControls through an in-memory table. Rebind reads the
 * rows through Count, ActionAt and KeysAt and writes them back through SetKeys and Save, so the
 * tests can inspect both the resulting keys and the number of saves.
 */
using Duskport.Game.Shared;
using Duskport.Platform.Input;

namespace Duskport.Tests.Platform.Input;

public sealed class RebindableControlsTests
{
    private sealed class Table : RebindableControls
    {
        /// <summary>
        /// The tests address rows by position, so their order matters. FireBullet starts with no
        /// key and stands for an action bound only to the mouse.
        /// </summary>
        public readonly List<(string Action, Key[] Keys)> Rows =
        [
            (InputNames.Punch, [Key.J]),
            (InputNames.Kick, [Key.K]),
            (InputNames.RollJump, [Key.LeftShift, Key.RightShift]),
            (InputNames.FireBullet, []),
        ];

        public int Saves;

        public override int Count => Rows.Count;

        public override string ActionAt(int index) => Rows[index].Action;

        public override IReadOnlyList<Key> KeysAt(int index) => Rows[index].Keys;

        protected override void SetKeys(int index, Key[] keys) => Rows[index] = (Rows[index].Action, keys);

        protected override void Save() => Saves++;
    }

    [Fact]
    public void Rebind_ToAKeyInUse_SwapsTheTwoActions_AndSavesAtOnce()
    {
        var t = new Table();
        Assert.Equal(RebindOutcome.Swapped, t.Rebind(0, Key.K));
        Assert.Equal(new[] { Key.K }, t.KeysAt(0));
        Assert.Equal(new[] { Key.J }, t.KeysAt(1));
        Assert.Equal(1, t.Saves);
    }

    [Fact]
    public void Rebind_KeepsTheActionsOtherKeys_AndGivesAMouseOnlyActionItsFirstKey()
    {
        var t = new Table();
        // Only the first key is replaced: LeftShift gives way to C and RightShift stays.
        Assert.Equal(RebindOutcome.Bound, t.Rebind(2, Key.C));
        Assert.Equal(new[] { Key.C, Key.RightShift }, t.KeysAt(2));

        // An action with no key that takes one in use leaves the other action without it.
        Assert.Equal(RebindOutcome.Swapped, t.Rebind(3, Key.J));
        Assert.Equal(new[] { Key.J }, t.KeysAt(3));
        Assert.Empty(t.KeysAt(0));
    }

    [Theory]
    [InlineData(Key.Escape, RebindOutcome.Refused)]
    [InlineData(Key.None, RebindOutcome.Refused)]
    [InlineData(Key.J, RebindOutcome.Unchanged)]
    public void Rebind_LeavesTheTableAsItWas_ForEscNoKeyOrTheSameKey(Key key, RebindOutcome outcome)
    {
        var t = new Table();
        Assert.Equal(outcome, t.Rebind(0, key));
        Assert.Equal(new[] { Key.J }, t.KeysAt(0));
        Assert.Equal(0, t.Saves);
        // Index 9 is past the four rows, and the answer is an outcome rather than an exception.
        Assert.Equal(RebindOutcome.Unknown, t.Rebind(9, Key.G));
    }

    [Fact]
    public void KeyNames_ListEachNameOnce_AndADashForNoKey()
    {
        // Both keys share the name "Shift", so it's listed once.
        Assert.Equal("Shift", KeyNames.List([Key.LeftShift, Key.RightShift]));
        Assert.Equal("A / ←", KeyNames.List([Key.A, Key.Left]));
        Assert.Equal("—", KeyNames.List([]));
    }
}
