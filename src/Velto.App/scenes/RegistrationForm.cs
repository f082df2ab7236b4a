/*
 * Builds the registration form in one pass and connects three parties: RegistrationLayout, which
 * is given the rectangles to place, KVXRegister, which is given the controls to read and drive,
 * and KeyboardController, which is given the keys and the text inputs. Build runs in dependency
 * order: window and message box, then the fields, then the footer with its switch, then the
 * keyboard, which needs the inputs, and at the end the form component. The same objects are shared
 * by layout and form, so a new control usually has to be handed to both. Cells and key rows are
 * appended to the layout's lists as they are made.
 */
using System.Numerics;
using Velto.App.Account;
using Velto.App.Art;
using Velto.App.Layout;
using Velto.Engine;

namespace Velto.App.Scenes;

/// <summary>
/// The login screen's registration form on a canvas of its own over the login screen: the
/// fields in a scrolling grid, the message box, the cancel and submit buttons, the switch of the
/// on-screen keyboard and the keyboard itself. <see cref="RegistrationLayout"/> places it for the
/// window's orientation and makes room for the keyboard.
/// </summary>
public static class RegistrationForm
{
    public const string CanvasName = "RegistrationCanvas";
    public const int SortingOrder = 10;
    /// <summary>
    /// Where the container is put while it is built: 4000 units to the right of its normal
    /// position.
    /// </summary>
    private static readonly Vector2 OffScreen = new(4000, 0);

    /// <summary>The keys in their rows: the text each types (its object's name) and its width in keys.</summary>
    public static readonly string[][] KeyRows =
    [
        ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0"],
        ["q", "w", "e", "r", "t", "y", "u", "i", "o", "p"],
        ["a", "s", "d", "f", "g", "h", "j", "k", "l"],
        ["z", "x", "c", "v", "b", "n", "m", ","],
        ["@", ".", "-", "_", "'"],
    ];

    /// <summary>
    /// Object names of the keys that do not type their own name. They get click listeners in
    /// Keyboard and stay out of the controller's key arrays.
    /// </summary>
    public const string SpaceKey = "SpaceKey", BackspaceKey = "BackspaceKey", HideKey = "HideKey";

    /// <summary>
    /// Builds the form and returns it hidden. <paramref name="behind"/> is the login screen's
    /// canvas group, which takes no presses and no Tab while the form is open.
    /// </summary>
    public static KVXRegister Build(KVXClient kvx, CanvasGroup behind)
    {
        var sprites = SpriteLibrary.current;
        var canvas = UI.Canvas(CanvasName, RenderMode.ScreenSpaceOverlay, SortingOrder);
        var layout = canvas.gameObject.AddComponent<RegistrationLayout>();
        layout.canvas = canvas;

        // The container dims and blocks the login screen; the window holds the form.
        var container = UI.Panel(canvas.transform, "RegistrationContainer", Palette.Background.WithAlpha(0.9f), radius: 0, border: false);
        container.Rect().anchoredPosition = OffScreen;
        container.gameObject.AddComponent<ModalView>().behind = [behind];
        var window = UI.Panel(container.transform, "Window", Palette.Panel, Palette.CornerRadius);
        DropShadow.Under(window);
        layout.window = window.Rect();

        var title = UI.Label(window.transform, KVXRegister.RegisterTitle, TypeScale.Title, TextAnchor.MiddleLeft, Palette.Text, "Title");
        title.bold = true;
        layout.title = title.Rect();

        var (message, messageText) = MessageBox(window.transform, layout);
        var fields = UI.ScrollView(window.transform, "Fields");
        fields.horizontal = false;
        fields.movementType = ScrollRect.MovementType.Clamped;
        // Follows the focus inside the scroll view, so a field reached by Tab or Enter can be
        // brought into sight.
        fields.gameObject.AddComponent<KeepFocusInView>().scrollRect = fields;
        layout.fields = fields;

        // Must come before the keyboard, which takes its inputs from here. The constructor also
        // fills the layout's cells, so run it once for each layout.
        var register = new RegisterParts(fields.content!, layout);
        var footer = Footer(window.transform, layout, sprites, out var toggle);
        // A child of the container, not of the window, so it is placed on the whole screen's terms
        // and, being created after the window, is drawn over it.
        var keyboard = Keyboard(container.transform, layout, register.inputs);
        // The switch's new value is ignored and the keyboard is simply flipped, so the two have to
        // start in the same state; the switch is created on.
        toggle.onValueChanged.AddListener(_ => keyboard.Toggle());

        // Added last, so the parts above are awake before the form hides itself.
        var form = new GameObject("KVXRegister").AddComponent<KVXRegister>();
        form.kvxClient = kvx;
        register.Wire(form);
        form.submitButton = footer.submit;
        form.cancelButton = footer.cancel;
        // The scope sits on the container, so it takes in the keyboard as well as the window, with
        // CANCEL as its cancel button.
        container.gameObject.AddComponent<FocusScope>().cancelButton = footer.cancel;
        form.submitText = footer.submitText;
        form.waitingIndicator = footer.waiting;
        // The form component lives on an object outside this container, so switching the container
        // off does not switch the component off with it.
        form.registrationContainer = container.gameObject;
        form.messageContainer = message;
        form.window = window.gameObject;
        form.messageText = messageText;
        form.scrollRect = fields;
        form.titleText = title;
        form.errorColor = Palette.Error;
        form.successColor = Palette.Success;
        return form;
    }

    /// <summary>
    /// Builds the bordered box for messages, with a scroll view inside so that a long message can
    /// still be read in full. The box starts switched off; the layout and the form both get
    /// references to it.
    /// </summary>
    private static (GameObject box, Label text) MessageBox(Transform window, RegistrationLayout layout)
    {
        var box = UI.Panel(window, "MessageContainer", Palette.Background, 10f);
        box.borderColor = Palette.Error;
        box.borderWidth = 1.5f;
        var scroll = UI.ScrollView(box.transform, "MessageScroll");
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.Rect().Stretch(14, 8, 8, 8);
        var text = UI.Label(scroll.content!, "", TypeScale.Body, TextAnchor.UpperLeft, Palette.Error, "MessageText");
        // The site's lines are shown as they come, never read as tags.
        text.richText = false;
        // Spans the content's width from its top edge but starts with no height. No size fitter is
        // added, so the layout is given both the label and the content to size them.
        text.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        layout.message = box.Rect();
        layout.messageContent = scroll.content;
        layout.messageText = text;
        layout.messageFrame = box;
        box.gameObject.SetActive(false);
        return (box.gameObject, text);
    }

    /// <summary>
    /// What the form needs from the footer. The keyboard switch is left out because only Build uses
    /// it, and it comes back as the out parameter.
    /// </summary>
    private sealed record FooterParts(Button cancel, Button submit, Label submitText, GameObject waiting);

    /// <summary>
    /// Makes the three footer controls and the waiting spinner inside the submit button. Sizes and
    /// places are left to the layout, apart from the spinner's, which is fixed here.
    /// </summary>
    private static FooterParts Footer(Transform window, RegistrationLayout layout, SpriteLibrary sprites, out Toggle toggle)
    {
        var footer = UI.Create("Footer", window);
        var cancel = UI.Button(footer.transform, "CANCEL", "CancelButton", Palette.PanelRaised);
        toggle = UI.Toggle(footer.transform, "Keyboard", isOn: true, "KeyboardToggle");
        var submit = UI.Button(footer.transform, KVXRegister.RegisterCaption, "SubmitButton", Palette.Primary);
        // Relies on the button's caption being a child called "Text"; under another name this
        // lookup would fail with a null reference.
        var caption = submit.transform.Find("Text")!.gameObject.GetComponent<Label>()!;
        caption.bold = true;
        var waiting = UI.Image(submit.transform, "Waiting", sprites.Get(StartArt.Spinner), new Vector2(28, 28));
        // The spinner lies over the submit button, so it must let presses through to it.
        waiting.raycastTarget = false;
        // The pivot is the centre, so the picture turns on the spot. With its centre 26 units from
        // the button's left edge and a width of 28, it covers 12 to 40.
        waiting.Rect().Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(26, 0), new Vector2(28, 28));
        waiting.gameObject.AddComponent<Spinner>();
        waiting.gameObject.SetActive(false);
        foreach (var control in new Selectable[] { cancel, toggle, submit }) Outline(control);
        layout.footer = footer.Rect();
        layout.cancel = cancel.Rect();
        layout.keyboardToggle = toggle.Rect();
        layout.submit = submit.Rect();
        layout.submitText = caption.Rect();
        layout.waiting = waiting.gameObject;
        return new FooterParts(cancel, submit, caption, waiting.gameObject);
    }

    /// <summary>The keyboard: its own object (switched off and on) with the view of keys at the screen's foot.</summary>
    private static KeyboardController Keyboard(Transform container, RegistrationLayout layout, InputField[] inputs)
    {
        var root = UI.Create("Keyboard", container);
        root.Rect().Stretch();
        var view = UI.Panel(root.transform, "KeyboardView", Palette.PanelRaised, Palette.CornerRadius);
        DropShadow.Under(view);
        var keyboard = root.AddComponent<KeyboardController>();
        keyboard.keyboard = view.gameObject;
        keyboard.inputFields = inputs;
        // The layout gets the root and the view separately: the root fills the container, while
        // the view is the visible panel of keys.
        layout.keyboardRoot = root;
        layout.keyboardView = view.Rect();

        var numbers = new List<Button>();
        var letters = new List<GameObject>();
        var functions = new List<GameObject>();
        for (var r = 0; r < KeyRows.Length; r++)
        {
            // Each entry pairs a key with its width in key units. The first two rows hold ten keys
            // of width 1, the third only nine.
            var row = new List<(RectTransform, int)>();
            foreach (var typed in KeyRows[r])
            {
                var key = Key(view.transform, typed, typed);
                row.Add((key.Rect(), 1));
                // Sorted by the first character alone: ten digits, 26 letters, and the six signs ,
                // @ . - _ ' as function keys. Digits are kept as Button, the others as GameObject,
                // to suit the controller's arrays.
                if (char.IsAsciiDigit(typed[0])) numbers.Add(key);
                else if (char.IsAsciiLetter(typed[0])) letters.Add(key.gameObject);
                else functions.Add(key.gameObject);
            }
            // Backspace closes the fourth row: eight keys and its width of 2 make ten units. The
            // row is picked by index, so reordering KeyRows means changing this test and the next.
            if (r == 3)
            {
                var back = Key(view.transform, "⌫", BackspaceKey);
                back.onClick.AddListener(keyboard.Backspace);
                row.Add((back.Rect(), 2));
            }
            // The last row also comes to ten units: five signs, space at 3 and Hide at 2.
            if (r == 4)
            {
                var space = Key(view.transform, "space", SpaceKey);
                space.onClick.AddListener(keyboard.Space);
                row.Add((space.Rect(), 3));
                var hide = Key(view.transform, "Hide", HideKey);
                hide.onClick.AddListener(keyboard.Hide);
                row.Add((hide.Rect(), 2));
            }
            layout.keyRows.Add(row);
        }
        keyboard.numKeys = numbers.ToArray();
        keyboard.alphabetKeys = letters.ToArray();
        keyboard.functionKeys = functions.ToArray();
        return keyboard;
    }

    private static Button Key(Transform view, string caption, string name)
    {
        var key = UI.Button(view, caption, name, Palette.Panel);
        // Keeps Tab moving among the form's own controls instead of through all 45 keys.
        key.tabNavigation = false;
        key.GetComponent<Image>()!.cornerRadius = 8f;
        return key;
    }

    /// <summary>A frame that follows the focus and the failed checks.</summary>
    private static void Outline(Selectable control) => control.gameObject.AddComponent<FieldOutline>();

    /// <summary>The fields of the form, each a caption over its control, in the scroll view's content.</summary>
    private sealed class RegisterParts
    {
        private readonly Transform _content;
        private readonly RegistrationLayout _layout;
        public InputField screenName, firstName, middleName, lastName, day, year, email, address, city, zip, phone;
        public Dropdown month, state, timezone, gender;
        /// <summary>
        /// The text inputs only, without the four dropdowns; a new array is made at each read. Read
        /// it only after the constructor has assigned every field, since the keyboard and the
        /// listeners below use its elements directly.
        /// </summary>
        public InputField[] inputs => [screenName, email, phone, firstName, middleName, lastName, day, year, address, city, zip];

        /// <summary>
        /// Creates every field with its two grid places. Email, for example, has (0, 1, 2) in
        /// landscape, the first row's second and third columns, and (1, 0, 2) in portrait, the
        /// whole second row. When moving a field, check both grids for overlaps.
        /// </summary>
        public RegisterParts(Transform content, RegistrationLayout layout)
        {
            _content = content;
            _layout = layout;
            // Landscape: three columns; portrait: two. Each cell: (row, column, columns spanned).
            screenName = Input("ScreenName", "Screen name", "3 to 10 characters", (0, 0, 1), (0, 0, 1), InputField.ContentType.Standard);
            email = Input("Email", "E-mail", "you@example.com", (0, 1, 2), (1, 0, 2), InputField.ContentType.EmailAddress);
            firstName = Input("FirstName", "First name", "", (1, 0, 1), (2, 0, 1), InputField.ContentType.Standard);
            middleName = Input("MiddleName", "Middle name", "Optional", (1, 1, 1), (3, 0, 1), InputField.ContentType.Standard);
            lastName = Input("LastName", "Last name", "", (1, 2, 1), (2, 1, 1), InputField.ContentType.Standard);

            // One cell holds three controls, so they are made directly rather than through Input
            // or Drop and do not get ControlRect's full width. The layout receives their
            // rectangles to divide the cell between them.
            var birthday = Cell("Birthday", "Birthday", (2, 0, 1), (4, 0, 2));
            month = UI.Dropdown(birthday, name: "BdayMonthDropdown");
            day = UI.InputField(birthday, "Day", "BdayDayText", InputField.ContentType.IntegerNumber);
            day.characterLimit = 2;
            year = UI.InputField(birthday, "Year", "BdayYearText", InputField.ContentType.IntegerNumber);
            year.characterLimit = 4;
            _layout.birthday = [month.Rect(), day.Rect(), year.Rect()];

            gender = Drop("Gender", "Gender", (2, 1, 2), (5, 0, 2));
            phone = Input("Phone", "Phone", "10 digits", (3, 0, 1), (0, 1, 1), InputField.ContentType.IntegerNumber);
            phone.gameObject.AddComponent<PhoneNumberValidator>().inputField = phone;
            timezone = Drop("Timezone", "Time zone", (3, 1, 2), (6, 0, 2));
            _layout.timezoneCaption = timezone.captionText;
            address = Input("MailingAddress", "Mailing address", "Street and number", (4, 0, 2), (7, 0, 2), InputField.ContentType.Standard);
            city = Input("City", "City", "", (4, 2, 1), (8, 0, 1), InputField.ContentType.Standard);
            state = Drop("State", "State", (5, 0, 1), (9, 0, 2));
            zip = Input("Zip", "Zip code", "5 digits", (5, 1, 1), (8, 1, 1), InputField.ContentType.Standard);
            // Ten characters leave room for a ZIP+4 code such as 12345-6789, beyond the five
            // digits the placeholder asks for.
            zip.characterLimit = 10;

            // Enter in a text input goes on to the next control, as Tab does.
            foreach (var input in inputs) input.onSubmit.AddListener(_ => EventSystem.current.Navigate(1));
            // The dropdowns are not part of inputs, so they are outlined in a loop of their own.
            foreach (var control in new Selectable[] { month, gender, timezone, state }) Outline(control);
            foreach (var input in inputs) Outline(input);
        }

        /// <summary>
        /// Hands the controls to the form. It is separate from the constructor because the form
        /// component is created only after the fields, footer and keyboard exist.
        /// </summary>
        public void Wire(KVXRegister form)
        {
            form.screenNameText = screenName;
            form.firstNameText = firstName;
            form.middleNameText = middleName;
            form.lastNameText = lastName;
            form.bdayDayText = day;
            form.bdayYearText = year;
            form.emailText = email;
            form.mailingAddressText = address;
            form.cityText = city;
            form.zipText = zip;
            form.phoneText = phone;
            form.bdayMonthDropdown = month;
            form.stateDropdown = state;
            form.timezoneDropdown = timezone;
            form.genderDropdown = gender;
        }

        /// <summary>
        /// Makes a grid cell with its caption along the top and registers it with the layout, which
        /// takes a place for each orientation. Returns the cell as the parent for the control.
        /// </summary>
        private Transform Cell(string name, string caption, (int row, int col, int span) landscape, (int row, int col, int span) portrait)
        {
            var cell = UI.Create(name + "Cell", _content);
            var label = UI.Label(cell.transform, caption, TypeScale.Body, TextAnchor.MiddleLeft, Palette.TextSecondary, "Caption");
            label.Rect().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RegistrationLayout.CaptionHeight));
            _layout.cells.Add(new RegistrationLayout.Cell(cell.Rect(), landscape, portrait));
            return cell.transform;
        }

        /// <summary>
        /// The name gives both object names: "City" makes "CityCell" and, inside it, "CityText".
        /// </summary>
        private InputField Input(string name, string caption, string placeholder, (int, int, int) landscape, (int, int, int) portrait, InputField.ContentType type)
        {
            var input = UI.InputField(Cell(name, caption, landscape, portrait), placeholder, name + "Text", type);
            ControlRect(input);
            return input;
        }

        private Dropdown Drop(string name, string caption, (int, int, int) landscape, (int, int, int) portrait)
        {
            var dropdown = UI.Dropdown(Cell(name, caption, landscape, portrait), name: name + "Dropdown");
            dropdown.maxVisibleItems = 8;
            ControlRect(dropdown);
            return dropdown;
        }

        /// <summary>
        /// Pins the control to the cell's bottom edge at full width. The caption hangs from the
        /// top, so a cell lower than CaptionHeight plus ControlHeight would make the two overlap.
        /// </summary>
        private static void ControlRect(Component control) =>
            control.Rect().Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, RegistrationLayout.ControlHeight));
    }
}
