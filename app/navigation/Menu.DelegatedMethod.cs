namespace App.Navigation;

public sealed partial class Menu
{
    /// <summary>An operation of the menu bound to a pager button.</summary>
    public delegate void DelegatedMethod();
}
