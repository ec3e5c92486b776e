/*
 * Supplies the player's input setup as one compile-time string in the JSON format of Unity's Input
 * System, covering driving, camera control and record/replay. Nothing is parsed or checked here,
 * so a malformed edit still compiles and shows up only when a consumer loads the text. Inside the
 * text, three sections depend on each other by string: a binding names its action within the same
 * map, and its group names a control scheme's bindingGroup. A rename must therefore be carried
 * through the actions, the bindings, the schemes and any lookup by name.
 */
namespace Game.Input;

/// <summary>The player's action map as the platform's action-map runtime reads it.</summary>
internal static class Movra_InputActionsText
{
    /// <summary>
    /// The closing quotes' indentation is stripped from each line, so the value starts at "{"; a
    /// non-blank line indented less will not compile. Binding order matters: a composite entry owns
    /// the part entries directly after it, so move them as a block. A composite's group is empty
    /// because its parts carry the groups. Binding processors run before the action's, left to
    /// right: scroll (0, 120) on Zoom is scaled to (0, 0.12), then inverted to (0, -0.12). Clutch's
    /// Normalize turns a pedal range of 1 to -1 into 0 to 1, so a raw 0 gives 0.5.
    /// </summary>
    public const string Json = """
        {
          "version": 1,
          "name": "Movra_InputActions",
          "maps": [
            {
              "name": "Vehicle",
              "id": "4c09e3ab-4dd0-5463-8220-fd4e4bc3827f",
              "actions": [
                {
                  "name": "Throttle",
                  "type": "Value",
                  "id": "3b45373c-a041-5883-865c-5d1263dcdc95",
                  "expectedControlType": "Axis",
                  "processors": "",
                  "interactions": "",
                  "initialStateCheck": true
                },
                {
                  "name": "Brake",
                  "type": "Value",
                  "id": "22cc3810-a8bf-5174-8d42-446ae050d5bc",
                  "expectedControlType": "Axis",
                  "processors": "",
                  "interactions": "",
                  "initialStateCheck": true
                },
                {
                  "name": "Steering",
                  "type": "Value",
                  "id": "1ed08f40-d2a2-5386-b75c-9efae9cbcac5",
                  "expectedControlType": "Axis",
                  "processors": "",
                  "interactions": "",
                  "initialStateCheck": true
                },
                {
                  "name": "Handbrake",
                  "type": "Button",
                  "id": "3102ad1a-7ffa-510f-a161-0b44a76a42e5",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "",
                  "initialStateCheck": false
                },
                {
                  "name": "Start/Stop Engine",
                  "type": "Button",
                  "id": "b483cfbc-ef2b-5ff6-91f6-5ba104c3ba17",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Low Beam Lights",
                  "type": "Button",
                  "id": "791c2a4c-a02e-5ab8-9aa1-4c85dd44aad0",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "High Beam Lights",
                  "type": "Button",
                  "id": "111c6596-1a47-5e63-8f01-0c7ee515d09b",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Indicator Right",
                  "type": "Button",
                  "id": "9cb52f05-59cd-53a9-b105-56aa919f60fc",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Indicator Left",
                  "type": "Button",
                  "id": "f8a358d9-84b2-54b4-85a8-55dc25e53a02",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Indicator Hazard",
                  "type": "Button",
                  "id": "08303d9e-cd1b-5fd5-a586-5567e7dd8a99",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Gear Shift Up",
                  "type": "Button",
                  "id": "25a2b915-569e-52de-b308-8d3ba5ad3abc",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Gear Shift Down",
                  "type": "Button",
                  "id": "4e0f9ae0-230f-5a75-a086-1cd8c5a094ef",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "NOS",
                  "type": "Value",
                  "id": "3d8f50a4-051c-59e8-841f-e6aba69a6739",
                  "expectedControlType": "Axis",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": true
                },
                {
                  "name": "Trailer Detach",
                  "type": "Button",
                  "id": "667e8c53-f3b2-560b-8fa8-b527e7662345",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "N Gear",
                  "type": "Button",
                  "id": "0c1e2b14-12e8-5939-a803-8630ab678c03",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "1stGear",
                  "type": "Button",
                  "id": "4fd28087-8b6a-555e-941e-93666f99dc84",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "2ndGear",
                  "type": "Button",
                  "id": "74980c04-b62f-5de0-9a23-a6964a5de3d4",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "3rdGear",
                  "type": "Button",
                  "id": "2bda54c7-635f-5035-bde2-ee46d3728b10",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "4thGear",
                  "type": "Button",
                  "id": "e7051515-95df-559c-833e-b48c611c43eb",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "5thGear",
                  "type": "Button",
                  "id": "5b12abcb-d737-5a0a-91dc-39c30b56fee9",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "6thGear",
                  "type": "Button",
                  "id": "9dc77a3f-09b9-5a4a-8c74-842f63b6ff66",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "RGear",
                  "type": "Button",
                  "id": "03ed368d-c885-59be-b638-66b363cfdcc4",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Clutch",
                  "type": "Value",
                  "id": "46dd71c0-1190-5cbb-81d2-cbfcad7217e2",
                  "expectedControlType": "Axis",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": true
                }
              ],
              "bindings": [
                {
                  "name": "arrows",
                  "id": "268bfbdd-6045-5311-b1cf-8997f59bb29c",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Throttle",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "9ecbeea5-8c3b-5580-bf67-1d9d947bb34b",
                  "path": "<Keyboard>/upArrow",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "wasd",
                  "id": "dea7cbde-b224-5fcb-b20b-d5828cc64b19",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Throttle",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "6b1080fc-3ddf-5cf6-aefb-afd00018fa5c",
                  "path": "<Keyboard>/w",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "740c0f33-a2bf-5a6c-b061-d3a777a72740",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Throttle",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "2202e156-981e-5855-82b6-fb5c8f9063ac",
                  "path": "<Gamepad>/rightTrigger",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "G29/920",
                  "id": "e42afdb0-562a-5b2f-966d-d8296650c7ac",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Throttle",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "negative",
                  "id": "09c51b84-fe1c-5541-8259-e5eba10968ed",
                  "path": "<Joystick>/stick/down",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "positive",
                  "id": "b00d2e54-6aa0-5509-a1c8-1bd964aeca93",
                  "path": "<Joystick>/stick/up",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "340ff866-fce8-581e-aa79-dee805b454fe",
                  "path": "<XRController>{RightHand}/trigger",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Throttle",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "wasd",
                  "id": "7c5c54af-680a-59d9-9e28-ca253b0a3b83",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Brake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "d67a3aca-2f09-5e18-8d1c-c5cba829846c",
                  "path": "<Keyboard>/s",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Brake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "arrows",
                  "id": "195ed70e-349c-5358-89cb-9ee0ad078942",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Brake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "9e50d42d-146c-59db-8eeb-de63dbf6474d",
                  "path": "<Keyboard>/downArrow",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Brake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "01063545-11ca-5f9c-a009-0266ca9d5fb7",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Brake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "673d7abf-352b-5618-ba34-9b30d42ef3f6",
                  "path": "<Gamepad>/leftTrigger",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Brake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "G29/920",
                  "id": "c4511170-e6ea-5339-b71d-d748f9e3fb93",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "Scale(factor=2)",
                  "groups": "",
                  "action": "Brake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "negative",
                  "id": "f2febc2c-af72-5426-897e-53158d9ca5d0",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/z",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Brake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "9d9a77c8-9b72-5d0a-904e-cc2bb768f220",
                  "path": "<XRController>{LeftHand}/trigger",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Brake",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "wasd",
                  "id": "f771ebbd-c61b-577b-96bc-3b8c6f428c67",
                  "path": "1DAxis",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Steering",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "negative",
                  "id": "e41adf96-7936-5cd1-b6c7-bf51d497826b",
                  "path": "<Keyboard>/a",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "positive",
                  "id": "f942fd8a-705a-5028-9356-ccaf460a9325",
                  "path": "<Keyboard>/d",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "arrows",
                  "id": "f9dd7f30-fddf-5155-aef6-cda1dc8367fa",
                  "path": "1DAxis",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Steering",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "negative",
                  "id": "b6965da9-9d4a-551a-8bde-0ec19082dd02",
                  "path": "<Keyboard>/leftArrow",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "positive",
                  "id": "9e43e1d5-1346-5596-9cc3-6e6cbfb6544d",
                  "path": "<Keyboard>/rightArrow",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "9a9d631b-9b6a-5661-adba-ec71f729d8e7",
                  "path": "1DAxis",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Steering",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "negative",
                  "id": "ff830b3e-16f3-5d8e-9ad6-4955eddfe5dc",
                  "path": "<Gamepad>/leftStick/left",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "positive",
                  "id": "1f11a4ad-fc4f-57d8-afba-53ba833ac4b0",
                  "path": "<Gamepad>/leftStick/right",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "b2f979fb-1207-50c6-8a8b-f05398c3b7cd",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/stick/x",
                  "interactions": "",
                  "processors": "Scale(factor=5)",
                  "groups": "G920",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "9afd8d1b-9e45-51d8-808c-69fd648a535a",
                  "path": "<XRController>{LeftHand}/thumbstick/x",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Steering",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "1D Axis",
                  "id": "b683fe18-f548-5ae9-ac24-e034a94ea183",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Handbrake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "8918210e-6c0b-5daa-b8af-e5748f08e6c0",
                  "path": "<Keyboard>/space",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Handbrake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "2af37326-06bf-540b-bbfd-2b7826001506",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "Handbrake",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "7a405ba7-a6c9-5019-8b37-efe5b6ba9f06",
                  "path": "<Gamepad>/buttonSouth",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Handbrake",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "c6611aa0-f9c0-53f4-b931-01132ca70307",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button2",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Handbrake",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "ec61328d-d384-5c56-ae56-ff2b4edaf2a8",
                  "path": "<XRController>{RightHand}/primaryButton",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Handbrake",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "2fe47e76-3001-51bf-a69a-e7b40885ec91",
                  "path": "<Keyboard>/i",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Start/Stop Engine",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "6e1766cc-8be5-5795-8247-c5e011bdd599",
                  "path": "<Gamepad>/buttonNorth",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Start/Stop Engine",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "41d88556-8e84-516a-802b-2a42c30f6f19",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button7",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Start/Stop Engine",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "4250338e-2c42-558f-a885-c5031b016148",
                  "path": "<Keyboard>/l",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Low Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "f6e5fad9-24e2-5b04-86ae-2e1f30bed8b2",
                  "path": "<Gamepad>/dpad/up",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Low Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "0003795f-3d59-5df6-83ef-6f3be94310bc",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button10",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Low Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "951fa402-663c-52b2-93ac-4d380dffa49a",
                  "path": "<Keyboard>/k",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "High Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "f68a0dca-fa08-5066-a41d-8428ef2b306b",
                  "path": "<Gamepad>/leftStick/down",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "High Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "5acef4a6-dc81-5911-b34a-93c42c850616",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button9",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "High Beam Lights",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "e3e95fcb-94c0-5191-973b-1f020d150ca2",
                  "path": "<Keyboard>/e",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Indicator Right",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "160d9c94-5812-575e-90fc-40e5e7ccb2ec",
                  "path": "<Gamepad>/dpad/right",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Indicator Right",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "2c282762-4f9c-529a-b1e1-a0cd2033dd5c",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/hat/right",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Indicator Right",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "32e648e1-d197-51be-8d6b-bd33b0bf1260",
                  "path": "<Keyboard>/q",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Indicator Left",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "5a27ead2-66ad-5e30-9f21-864d9f461664",
                  "path": "<Gamepad>/dpad/left",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Indicator Left",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "fc33be22-c792-5897-82ca-25d91477f920",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/hat/left",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Indicator Left",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "28bdbb81-a7e6-5136-a597-fb307772c6ad",
                  "path": "<Keyboard>/z",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Indicator Hazard",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "308a898c-b6ec-55dd-8669-380b03791e99",
                  "path": "<Gamepad>/dpad/down",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Indicator Hazard",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "4953b1d4-a35e-5db1-b6a6-f6a8db27232f",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/hat/up",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Indicator Hazard",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "82a91bf8-00e0-5ad2-be31-41959539d077",
                  "path": "<Keyboard>/shift",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Gear Shift Up",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "1bba2bb9-6a2b-5c4f-b931-d6ac44852b07",
                  "path": "<Gamepad>/rightShoulder",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Gear Shift Up",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "a7002ec3-e52c-54fa-bdc1-493a5ce56e4a",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button5",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Gear Shift Up",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "0001133d-10ad-53fe-bf8b-4bb6a85d351b",
                  "path": "<XRController>{RightHand}/gripPressed",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Gear Shift Up",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "b9c07bdb-d9bc-5ec1-a91a-7b4b3042999e",
                  "path": "<Keyboard>/ctrl",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Gear Shift Down",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "b7edeedb-f899-5a05-bbb9-b93cd86a584d",
                  "path": "<Gamepad>/leftShoulder",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Gear Shift Down",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "eeea2587-2e3c-577e-9de1-34442bf68156",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button6",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Gear Shift Down",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "6339507e-5aa4-58dc-b22e-0c6afeb188b7",
                  "path": "<XRController>{LeftHand}/gripPressed",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Gear Shift Down",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "1D Axis",
                  "id": "1b7fc7ee-575c-5323-8bee-eec30d8ae2b9",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "NOS",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "7b627da8-8151-5e92-8bed-1995dfc96eb3",
                  "path": "<Keyboard>/f",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "NOS",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "f37c4171-8d1f-57d1-9cd8-5f39e249a5f5",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "NOS",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "e9af1fa6-a671-5dbd-bce8-29dbdaecbf4e",
                  "path": "<Gamepad>/buttonEast",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "NOS",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "1D Axis",
                  "id": "2ecc8003-a2dc-5d5f-86cb-0c9bd52598ef",
                  "path": "1DAxis(minValue=0)",
                  "interactions": "",
                  "processors": "",
                  "groups": "",
                  "action": "NOS",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "positive",
                  "id": "93ddc99f-86a2-5236-9e65-cde28cefe6f2",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/trigger",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "NOS",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "8bd0677e-9913-5669-870b-b128359952bc",
                  "path": "<XRController>{RightHand}/secondaryButton",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "NOS",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "3570c87e-3097-5c9a-844d-629ccb6f9b66",
                  "path": "<Keyboard>/t",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Trailer Detach",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "a6929b12-fc7a-5234-b7b4-e68062beeed7",
                  "path": "<Gamepad>/rightStickPress",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Trailer Detach",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "33ba0a0d-5f72-5e29-8eee-8ce70acfa265",
                  "path": "<Keyboard>/n",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "N Gear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "eadab7cc-8ca5-5af3-a472-ecdec8b30022",
                  "path": "",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "N Gear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "a29c2d17-b645-5e8e-81b1-fc0c418f66b5",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button13",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "1stGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "8ed6d9b0-bd06-5c50-ba16-dd8dd1febff8",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button14",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "2ndGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "083c30eb-2261-5195-8b75-71986fc1a3e6",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button15",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "3rdGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "5245f705-45a6-5523-be0b-5844394804d2",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button16",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "4thGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "35b0e799-01df-565c-bed8-2c7d05675cc8",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button17",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "5thGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "743ccc5c-d72b-5458-9dea-99eaad89a3ee",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button18",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "6thGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "f8e7b7af-16e7-5fb4-881a-8517dbc1b73c",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button12",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "RGear",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "c4165bf2-ca9a-5466-a816-e4eb520e183b",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/rz",
                  "interactions": "",
                  "processors": "Normalize(min=1,max=-1,zero=1)",
                  "groups": "G920",
                  "action": "Clutch",
                  "isComposite": false,
                  "isPartOfComposite": false
                }
              ]
            },
            {
              "name": "Camera",
              "id": "a2c52afb-290e-532b-96b6-8c90fcafb0d5",
              "actions": [
                {
                  "name": "Orbit",
                  "type": "Value",
                  "id": "07df0564-8b20-51e8-81df-c8896d9431e2",
                  "expectedControlType": "Vector2",
                  "processors": "",
                  "interactions": "",
                  "initialStateCheck": true
                },
                {
                  "name": "Change Camera",
                  "type": "Button",
                  "id": "322577b3-23b3-5983-99e2-d8768bb86d39",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Look Back",
                  "type": "Button",
                  "id": "da328cf3-da11-5b52-a3b5-ea1e3ccc09f3",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Zoom",
                  "type": "Value",
                  "id": "b03addfa-d9d9-52db-ae3b-7adecee3a0ff",
                  "expectedControlType": "Vector2",
                  "processors": "ScaleVector2(x=0.001,y=0.001);InvertVector2",
                  "interactions": "Press",
                  "initialStateCheck": true
                }
              ],
              "bindings": [
                {
                  "name": "",
                  "id": "0204e9aa-8835-5256-9abd-5f2f68c72fdb",
                  "path": "<Mouse>/delta",
                  "interactions": "",
                  "processors": "ScaleVector2(x=0.25,y=0.25)",
                  "groups": "Keyboard Mouse",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "2D Vector",
                  "id": "74ab86d2-6c7c-5d38-baf4-86cd5a713db6",
                  "path": "2DVector(mode=2)",
                  "interactions": "",
                  "processors": "StickDeadzone",
                  "groups": "",
                  "action": "Orbit",
                  "isComposite": true,
                  "isPartOfComposite": false
                },
                {
                  "name": "up",
                  "id": "59328520-e232-5f84-b008-64a23e72638e",
                  "path": "<Gamepad>/rightStick/up",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "down",
                  "id": "e15e1c6f-5f6a-57c4-bf52-144edf299b14",
                  "path": "<Gamepad>/rightStick/down",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "left",
                  "id": "cbb47bc4-7092-508b-b215-b1f471790db3",
                  "path": "<Gamepad>/rightStick/left",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "right",
                  "id": "6d33e47f-82bc-5042-821a-f77d071f7b27",
                  "path": "<Gamepad>/rightStick/right",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": true
                },
                {
                  "name": "",
                  "id": "09e51a0c-c9c5-5702-9feb-fd69a0cddc8f",
                  "path": "<XRController>{RightHand}/thumbstick",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Orbit",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "db53cfbd-27e2-5156-b43d-869c15e74595",
                  "path": "<Keyboard>/c",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Change Camera",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "847281a4-19c8-5217-8504-1340f5289058",
                  "path": "<Gamepad>/leftStickPress",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Change Camera",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "833de43e-047b-5018-abde-adb2bee9895e",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/button8",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Change Camera",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "a1bd3da7-a296-5038-a194-4ea098bde43f",
                  "path": "<XRController>{LeftHand}/primaryButton",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Change Camera",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "d77812a1-1259-5bde-a6f9-63a43d817f4b",
                  "path": "<Keyboard>/b",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Look Back",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "aec3bdc3-65af-5dac-b9a9-51b464aecabf",
                  "path": "<Gamepad>/buttonWest",
                  "interactions": "",
                  "processors": "",
                  "groups": "Gamepad",
                  "action": "Look Back",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "e71bd6d8-e765-5ddc-8f99-4debff5eac9f",
                  "path": "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/hat/down",
                  "interactions": "",
                  "processors": "",
                  "groups": "G920",
                  "action": "Look Back",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "1da866b2-c91f-54f6-ab1f-14548b2c6c91",
                  "path": "<XRController>{RightHand}/thumbstickClicked",
                  "interactions": "",
                  "processors": "",
                  "groups": "Oculus Quest",
                  "action": "Look Back",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "d14848c1-dfe8-5732-ba0a-3f5026b689b0",
                  "path": "<Mouse>/scroll",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Zoom",
                  "isComposite": false,
                  "isPartOfComposite": false
                }
              ]
            },
            {
              "name": "Optional",
              "id": "f019a982-ea17-548e-b88b-f2ba4e3aa983",
              "actions": [
                {
                  "name": "Record",
                  "type": "Button",
                  "id": "bc7609dd-77c5-5a6d-861e-49c798778671",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                },
                {
                  "name": "Replay",
                  "type": "Button",
                  "id": "85c16c11-2007-5de2-a2e9-cd86c2389e63",
                  "expectedControlType": "Button",
                  "processors": "",
                  "interactions": "Press",
                  "initialStateCheck": false
                }
              ],
              "bindings": [
                {
                  "name": "",
                  "id": "80c0041d-2c36-50d2-8976-f3c8682db72e",
                  "path": "<Keyboard>/r",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Record",
                  "isComposite": false,
                  "isPartOfComposite": false
                },
                {
                  "name": "",
                  "id": "876f025b-c92b-5c1b-b786-aed54e8535d5",
                  "path": "<Keyboard>/p",
                  "interactions": "",
                  "processors": "",
                  "groups": "Keyboard Mouse",
                  "action": "Replay",
                  "isComposite": false,
                  "isPartOfComposite": false
                }
              ]
            }
          ],
          "controlSchemes": [
            {
              "name": "Keyboard Mouse",
              "bindingGroup": "Keyboard Mouse",
              "devices": [
                {
                  "devicePath": "<Keyboard>",
                  "isOptional": false,
                  "isOR": false
                }
              ]
            },
            {
              "name": "Gamepad",
              "bindingGroup": "Gamepad",
              "devices": []
            },
            {
              "name": "G920",
              "bindingGroup": "G920",
              "devices": []
            },
            {
              "name": "Oculus Quest",
              "bindingGroup": "Oculus Quest",
              "devices": []
            }
          ]
        }
        """;
}
