/// <summary>Stand-in for the widget framework's on/off switch: a click flips it and raises its event with the new state.</summary>
public sealed class Switch : ClickFlipToggle
{
    protected override bool SetterSendsCallback => true;
}
