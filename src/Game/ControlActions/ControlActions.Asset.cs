namespace Errata.Game;

public sealed partial class ControlActions
{
    /// The action asset: the Gameplay and UI maps and the five control schemes.
    public const string AssetJson = """
        {
            "name": "ControlActions",
            "version": 1,
            "maps": [
                {
                    "name": "Gameplay",
                    "id": "582b6309-b5d5-4d97-9edd-84717f356ed0",
                    "actions": [
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "0fbc218a-9faa-4001-85a7-a94b86cf6aba",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Look",
                            "type": "Value",
                            "id": "9dd397a8-d0b8-44f1-b81b-df65cf94926d",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Attack",
                            "type": "Button",
                            "id": "1b86236b-db15-4e2b-8c43-766ac88007a0",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Interact",
                            "type": "Button",
                            "id": "070b9848-9c8b-4a5a-af5d-db2d70701936",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "InteractAlternate",
                            "type": "Button",
                            "id": "477bbd87-851b-4906-ad64-63180803b5b6",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Crouch",
                            "type": "Button",
                            "id": "a7ac1276-6b74-4647-939c-ea090dd7b1fe",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Jump",
                            "type": "Button",
                            "id": "0045a9a2-c960-4b20-b3a0-7f4e48c8b756",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Previous",
                            "type": "Button",
                            "id": "72ffbd06-ad77-409f-b253-be39b972dbea",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Next",
                            "type": "Button",
                            "id": "cc345283-2ef9-46ae-af0f-168048e468c4",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Sprint",
                            "type": "Button",
                            "id": "6161642d-cce6-4426-9de3-aa614163e669",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Pause",
                            "type": "Button",
                            "id": "2a4fe771-a101-4ada-8e2f-307a0ac92aa6",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "New action",
                            "type": "Button",
                            "id": "01cd8d92-1965-4889-b306-58609e6aca3c",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "PrimaryFingerPosition",
                            "type": "PassThrough",
                            "id": "55b4c0a7-f061-4ec6-96b5-b8cec30d2a40",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SecondaryFingerPosition",
                            "type": "PassThrough",
                            "id": "8f2d2838-1afd-4707-892b-ca68261c8618",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SecondaryTouchContact",
                            "type": "Button",
                            "id": "f069472d-53af-4946-8344-b264d1b7b383",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "566bf9d7-c55a-45f8-91a6-e55e9b9b1325",
                            "path": "<Gamepad>/leftStick",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "WASD",
                            "id": "5d96cf7f-265b-4da9-8f0c-26ef4243ed52",
                            "path": "Dpad",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "5e6a0a2e-dd70-434d-81d7-7cffb7decc0c",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "up",
                            "id": "b37523a5-3b4a-4ee2-8463-513755ac0ecd",
                            "path": "<Keyboard>/upArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "9823beb1-e6ba-4ad7-8de4-5321ad915a36",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "683447c1-0cc8-4f11-9d4e-abbd1fcfb980",
                            "path": "<Keyboard>/downArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "aed09b82-4ca8-4fc2-bfb6-37dd5bae2d26",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "1ff13534-2e82-4ce1-958d-003d9a0b2361",
                            "path": "<Keyboard>/leftArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "00d9f4ad-53a2-42b6-b3f5-f28807f0cbd4",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "d330a549-4d14-4f1a-8cc3-46363c234038",
                            "path": "<Keyboard>/rightArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "d1784030-35c9-48c4-a68d-c8f46a423cf9",
                            "path": "<XRController>/{Primary2DAxis}",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "af5d8bb0-9f2e-4ea4-b658-90e0f94855d0",
                            "path": "<Joystick>/stick",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "699f071a-5fd8-4665-a9df-dec6baecde5b",
                            "path": "<Keyboard>/escape",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Pause",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "fdfb462f-d6fa-48db-b82d-5644ef7d9967",
                            "path": "<Gamepad>/rightStick",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0e46c215-b5fa-4b0c-9b18-bd763f20134c",
                            "path": "<Pointer>/delta",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse;Touch",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "422acab5-9248-4974-bf41-6c30f1f0742a",
                            "path": "<Joystick>/{Hatswitch}",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Look",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3a7cfb36-6088-455f-8763-54b65ed08d6b",
                            "path": "<Gamepad>/buttonWest",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "26ad41ef-88c2-49d9-b7c9-90fad57dcafd",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0e0bc896-afbe-49a6-adbb-8cb8ef65ed78",
                            "path": "<Touchscreen>/primaryTouch/tap",
                            "interactions": "",
                            "processors": "",
                            "groups": "Touch",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "da0aea0e-aa72-470b-9d63-d2a5d1764460",
                            "path": "<Joystick>/trigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d1773781-5438-45b5-87bd-a21c604af42a",
                            "path": "<XRController>/{PrimaryAction}",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "84d0c3f0-b2e7-4ae0-aee4-5145f585675f",
                            "path": "<Keyboard>/enter",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Attack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "aa5bf365-1867-4db7-9c80-f9be67fd4c1e",
                            "path": "<Keyboard>/2",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Next",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "70faf36f-b78e-4a4f-aa39-4aba6a42ed19",
                            "path": "<Gamepad>/dpad/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Next",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "0f4bf777-e103-4fe1-8a1a-b21554c6c4b3",
                            "path": "<Keyboard>/leftShift",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Sprint",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "2e012631-9a72-480d-908a-3e291dd257d5",
                            "path": "<Gamepad>/leftStickPress",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Sprint",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "cc31d7b9-0ff1-41f0-bed5-ce26af1ac6da",
                            "path": "<XRController>/trigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Sprint",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "4a66b263-ab84-44cc-b768-f221a91b4e9d",
                            "path": "<Keyboard>/space",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "535f2002-b9f7-489e-8689-c846b6b81ec6",
                            "path": "<Gamepad>/buttonSouth",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "857ce06b-f9a2-4be1-b55c-ca5db3c7b88e",
                            "path": "<XRController>/secondaryButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5be987f4-f1bc-458d-a2bf-2dd31d283038",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d6442260-559d-4e79-82c8-9680e98c5884",
                            "path": "<Keyboard>/1",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Previous",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3cc89b41-f339-4684-8473-b8248ac03649",
                            "path": "<Gamepad>/dpad/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Previous",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "5f4e4581-5c00-43d2-968c-20053f91ed95",
                            "path": "<Keyboard>/e",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Interact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d2e06b36-b9ea-43d4-86f4-f14cc599fac7",
                            "path": "<Gamepad>/buttonSouth",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Interact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "b6e17759-76cc-4bce-a062-22112d68ce88",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Interact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "8d1eac03-0bab-4534-b2a5-7e606d09cf94",
                            "path": "<Gamepad>/buttonEast",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Crouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "ed20eb98-ea70-4f2d-a560-9be3c444a62e",
                            "path": "<Keyboard>/c",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Crouch",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "40ba6f09-be38-4cbb-9339-45bae4114d10",
                            "path": "<Keyboard>/f",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "InteractAlternate",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c8fd442e-c563-49d2-931f-0231deef4351",
                            "path": "",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "New action",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "bbb458d3-9fd5-43eb-8286-ecec43432c6b",
                            "path": "<Touchscreen>/touch0/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PrimaryFingerPosition",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "f6bd8eca-9f37-4cd6-83e9-4334742de49b",
                            "path": "<Touchscreen>/touch1/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SecondaryFingerPosition",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3d0d125a-162d-45c6-a293-d03e9e6024cd",
                            "path": "<Touchscreen>/touch1/press",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SecondaryTouchContact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                },
                {
                    "name": "UI",
                    "id": "764fa2d9-7bc3-4d30-9427-0c0d88ce4a00",
                    "actions": [
                        {
                            "name": "Navigate",
                            "type": "PassThrough",
                            "id": "37c77e79-5f95-474c-80d5-4a37c79af857",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Submit",
                            "type": "Button",
                            "id": "f7d20afa-646c-4acb-ae8b-0ef723820081",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Cancel",
                            "type": "Button",
                            "id": "283df607-affe-4673-9985-5cf792d0de61",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Point",
                            "type": "PassThrough",
                            "id": "02bf0cdd-e3dc-4494-84ad-66329d498bbf",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Click",
                            "type": "PassThrough",
                            "id": "514e4445-f00f-42da-985b-c7877b89cd35",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "RightClick",
                            "type": "PassThrough",
                            "id": "ae83f5d9-11f2-484d-a59c-396b667db890",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MiddleClick",
                            "type": "PassThrough",
                            "id": "a5f15370-3e68-442b-b84c-db1cb53d472c",
                            "expectedControlType": "Button",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "ScrollWheel",
                            "type": "PassThrough",
                            "id": "6ee5a69a-bb1a-4fe4-a6e2-78ffc3f08539",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "TrackedDevicePosition",
                            "type": "PassThrough",
                            "id": "d30a2b04-ea33-44d7-83a1-fbf9e0e3d792",
                            "expectedControlType": "Vector3",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "TrackedDeviceOrientation",
                            "type": "PassThrough",
                            "id": "77e847e0-2aae-4e55-8887-592d4a2b60cd",
                            "expectedControlType": "Quaternion",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "Gamepad",
                            "id": "59227301-507a-4f34-b2e2-5394dbda118b",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "0c67a2cb-603c-4616-b7a2-2873705bdd12",
                            "path": "<Gamepad>/leftStick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "up",
                            "id": "2875a2d0-38cc-4e1e-898e-0b0d13f8bb73",
                            "path": "<Gamepad>/rightStick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "9d411e83-fb7e-4a2f-a616-0abb7e3b9a59",
                            "path": "<Gamepad>/leftStick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "2f2a4442-2f86-4cec-a965-c425b110d30a",
                            "path": "<Gamepad>/rightStick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "bdef9f4b-0ecb-476f-9f61-d62f48f8f164",
                            "path": "<Gamepad>/leftStick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "e655f6aa-8e18-460e-92e8-3592e220532f",
                            "path": "<Gamepad>/rightStick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "b49fe4dd-0d26-41ef-b411-6bb4f69ceaf6",
                            "path": "<Gamepad>/leftStick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "cde055b6-c1e6-4246-8ca2-43377202aed9",
                            "path": "<Gamepad>/rightStick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "b1b0b480-ac7a-4c5d-95ed-4a06caf735c5",
                            "path": "<Gamepad>/dpad",
                            "interactions": "",
                            "processors": "",
                            "groups": "Gamepad",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "Joystick",
                            "id": "5f17603f-600f-475e-9240-0dfacf737131",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "f1ab87be-190a-4be8-aa2a-4face3cfe64c",
                            "path": "<Joystick>/stick/up",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "5c6cf0c2-00ae-423f-89a7-a58cb216749a",
                            "path": "<Joystick>/stick/down",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "37848b77-2ac9-44c3-b173-f9f7b59ecf10",
                            "path": "<Joystick>/stick/left",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "e345c182-ead5-402a-a5c8-e40952a69ac0",
                            "path": "<Joystick>/stick/right",
                            "interactions": "",
                            "processors": "",
                            "groups": "Joystick",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "Keyboard",
                            "id": "bea75def-e8cb-419d-855c-d6e0683d063f",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Navigate",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "58c0d341-131d-4da7-9ad5-1d4e98dc6d62",
                            "path": "<Keyboard>/upArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "cad8f6bd-6cee-4b95-917f-1efe987474ab",
                            "path": "<Keyboard>/downArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "9f3c5548-1454-429e-8697-8debe82ce7ff",
                            "path": "<Keyboard>/leftArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "92a74c31-69e0-4599-8a8e-9f78fecdeeb7",
                            "path": "<Keyboard>/rightArrow",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Navigate",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "",
                            "id": "b849a411-a377-4f5a-8a35-6a49798bf36c",
                            "path": "*/{Submit}",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR",
                            "action": "Submit",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3ecce515-c900-4bc0-8c7d-ae9d4c7497b8",
                            "path": "*/{Cancel}",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR",
                            "action": "Cancel",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "2996b98c-8ae4-47f6-b44a-c6556a435a0e",
                            "path": "<Mouse>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "e19cfa08-16c6-4a7f-ac07-3ffed92a2829",
                            "path": "<Pen>/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "83ab0c1e-4dbf-439f-9e83-bc134dccef77",
                            "path": "<Touchscreen>/touch*/position",
                            "interactions": "",
                            "processors": "",
                            "groups": "Touch",
                            "action": "Point",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "6f7fa45f-ba52-4ff4-ac57-47ba38c91278",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "31643087-af6f-4ad0-9f20-c770621477ba",
                            "path": "<Pen>/tip",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "caf9a1f4-6c73-4235-bfaf-06a5c67977f5",
                            "path": "<Touchscreen>/touch*/press",
                            "interactions": "",
                            "processors": "",
                            "groups": "Touch",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "be6f3d77-765b-4f48-933c-c8deaa68268c",
                            "path": "<XRController>/trigger",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "Click",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "1b227b51-01f7-42bc-bf10-8ac506adf2a1",
                            "path": "<Mouse>/scroll",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "ScrollWheel",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "c961c211-5d0a-4a43-ba69-b704d6ebf52a",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "RightClick",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "998b61a2-50e2-4001-a24f-4790924cfa31",
                            "path": "<Mouse>/middleButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "Keyboard&Mouse",
                            "action": "MiddleClick",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "3cc17d11-b7fd-4194-ae8b-fa0c5810acfc",
                            "path": "<XRController>/devicePosition",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "TrackedDevicePosition",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "6d33cb78-f009-428b-b43c-8bf486e6994b",
                            "path": "<XRController>/deviceRotation",
                            "interactions": "",
                            "processors": "",
                            "groups": "XR",
                            "action": "TrackedDeviceOrientation",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": [
                {
                    "name": "Keyboard&Mouse",
                    "bindingGroup": "Keyboard&Mouse",
                    "devices": [
                        {
                            "devicePath": "<Keyboard>",
                            "isOptional": false,
                            "isOR": false
                        },
                        {
                            "devicePath": "<Mouse>",
                            "isOptional": false,
                            "isOR": false
                        }
                    ]
                },
                {
                    "name": "Gamepad",
                    "bindingGroup": "Gamepad",
                    "devices": [
                        {
                            "devicePath": "<Gamepad>",
                            "isOptional": false,
                            "isOR": false
                        }
                    ]
                },
                {
                    "name": "Touch",
                    "bindingGroup": "Touch",
                    "devices": [
                        {
                            "devicePath": "<Touchscreen>",
                            "isOptional": false,
                            "isOR": false
                        }
                    ]
                },
                {
                    "name": "Joystick",
                    "bindingGroup": "Joystick",
                    "devices": [
                        {
                            "devicePath": "<Joystick>",
                            "isOptional": false,
                            "isOR": false
                        }
                    ]
                },
                {
                    "name": "XR",
                    "bindingGroup": "XR",
                    "devices": [
                        {
                            "devicePath": "<XRController>",
                            "isOptional": false,
                            "isOR": false
                        }
                    ]
                }
            ]
        }
        """;
}
