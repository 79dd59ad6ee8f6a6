import os, sys; sys.path.insert(0,os.path.dirname(os.path.abspath(__file__)))
from lib import *
objects=[
  obj("ClockReset",[{"type":"ClockReset"}]),
  screenshots(), music(),
  obj("Canvas",[{"type":"Canvas","SortOrder":0}],[
    obj("Background",[stretch(fill=True), image("#8fb3c9","harbor_backdrop",raycast=False)]),
    obj("Pill",[rt((0,-20),(420,96)), image("#7a8794e6","button",raycast=False)],[
      obj("LoadingText",[text("Loading",48,"#000000",rim="auto"), {"type":"LoadingPanel","loadingText":"@.#Text"}]),
    ]),
    dots("Dots",(0,90)),
    label("Tip","Tip: ease off the throttle before the quay - the ferry keeps drifting.",(0,-60),(1100,40),26,WHITE,anchor=(0.5,1),rim=NAVY),
  ]),
  obj("Loader",[{"type":"LoadingDots","bounceHeight":16,"loadingTime":3,
     "dots":["@/Canvas/Dots/Dot1","@/Canvas/Dots/Dot2","@/Canvas/Dots/Dot3"]}]),
]
write(sys.argv[1],objects,"Loading screen between the title and the menu, and on the way home from a level; puts the clock back to normal and moves on to the next scene.")
