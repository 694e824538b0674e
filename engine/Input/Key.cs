namespace Engine.Input;

/// <summary>
/// Keyboard keys the app reads. A letter is the key that types that letter in the user's
/// layout (A is the key marked A on a French keyboard too); digits are the top-row keys and
/// the keypad's, with or without Shift.
/// </summary>
public enum Key
{
    None,
    Escape,
    Backspace,
    Enter,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,
    Home,
    End,
    Delete,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F11,

    /// <summary>Either Shift key; read held, for Shift+Tab.</summary>
    Shift,
}
