"""The café's scene-data library: camera maths, the room read by object path, tap areas and the interface's
keep-out zones, framing from the subject, and the writers of screen templates and camera rows.
Standard library only. See tools/README.md for the recipe."""
from .camera import Pose, SHAPES, ORDINARY, look, widen
from .room import Room, Box
from .layout import Interface, MIN_TAP
from .screens import (RC, Screen, Eye, Frame, Aim, Piece, Builder, KINDS, kind, inert, hotspot, tap_object, include,
                      unit_include, script_buttons, go, send, get_item, set_item, use_item, use_key, unit, script, memo,
                      item, event, SceneDataError)
