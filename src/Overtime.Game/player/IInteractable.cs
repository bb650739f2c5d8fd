namespace Overtime.Game.player;

/// <summary>Something the description ray can name and operate (doors, the task-locked door).</summary>
public interface IInteractable
{
    void Interact();

    string GetDescription();
}
