using System.Globalization;

namespace Duskport.Game.Flow;

/// <summary>Decimal text of a whole number for a HUD readout, remade only when the number changes, so a steady readout allocates nothing.</summary>
internal sealed class NumberText
{
    private int _value;
    private string _text = "0";

    public string Of(int value)
    {
        if (value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture);
        }

        return _text;
    }
}
