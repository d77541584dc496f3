namespace Archipel.Ui.Map;

/// <summary>A decoration that sways in the wind.</summary>
public class WindTile : MapTile
{
    public WindTile(string name, float windImpact = 1f, string? sprite = null)
        : base(name, sprite)
    {
        WindImpact = windImpact;
    }

    /// <summary>How strongly the decoration sways; the renderer scales the sway by it.</summary>
    public float WindImpact { get; set; }
}
