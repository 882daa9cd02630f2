-- The demo update's notice: the login window says which resource set is installed.
return '已更新到 1.0.0.1 Updated to 1.0.0.1'
