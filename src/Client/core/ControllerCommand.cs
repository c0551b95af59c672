/// <summary>The message controller's command; it does nothing.</summary>
public class ControllerCommand
{
    public virtual void Execute(object? message) { }
}
