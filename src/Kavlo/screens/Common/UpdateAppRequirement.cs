namespace Kavlo.Presentation.Model
{
    /// <summary>How strongly a newer version is asked for.</summary>
    public enum UpdateAppRequirement
    {
        None = 0,
        Optional = 1,
        Required = 2,
    }
}
