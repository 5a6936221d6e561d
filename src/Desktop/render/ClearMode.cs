namespace Duskport.Desktop.Render;

/// <summary>What a view clears before it draws.</summary>
internal enum ClearMode
{
    /// <summary>A sky gradient from the background colour down to the fog colour.</summary>
    Sky,

    /// <summary>The background colour.</summary>
    SolidColor,

    /// <summary>Only depth: the view draws over what earlier views drew.</summary>
    DepthOnly,

    /// <summary>Nothing.</summary>
    Nothing,
}
