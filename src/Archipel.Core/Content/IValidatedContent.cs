namespace Archipel.Content;

/// <summary>
/// A bound object that checks rules the types alone cannot express (a cost that must be positive).
/// Called once every reference is resolved; faults join the load's error list with file and path.
/// </summary>
public interface IValidatedContent
{
    void Validate(ContentValidation validation);
}
