-- The line the login window shows under its buttons when it opens: empty in the packaged set. A
-- resource update can bring its own copy of this module to say something to every player.
return ''
